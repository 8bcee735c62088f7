namespace ostrum;

/// <summary>
/// The one-shot handler list every action progress shares: handlers run once, in subscription
/// order, and are dropped; a raise reaches only the handlers subscribed since the previous one.
/// </summary>
public struct CompletedEvent
{
    private Action<IActionProgress>? handlers_;

    public void Add(Action<IActionProgress>? handler) => handlers_ += handler;

    public void Remove(Action<IActionProgress>? handler) => handlers_ -= handler;

    public void Raise(IActionProgress source)
    {
        var handlers = handlers_;
        handlers_ = null;
        handlers?.Invoke(source);
    }

    public readonly bool hasHandlers => handlers_ is not null;
}
