namespace ostrum;

/// <summary>
/// The handlers of one key, all of one delegate type. The array is replaced on every change and
/// never edited in place, so a dispatch holds the chain of its own moment without copying.
/// </summary>
internal sealed class HandlerChain
{
    public HandlerChain(Delegate first)
    {
        invoker = HandlerInvoker.For(first.GetType());
        handlers = [first];
    }

    public readonly HandlerInvoker invoker;

    public Delegate[] handlers;

    public Type handlerType => invoker.delegateType;

    public void Append(Delegate d)
    {
        var longer = new Delegate[handlers.Length + 1];
        Array.Copy(handlers, longer, handlers.Length);
        longer[handlers.Length] = d;
        handlers = longer;
    }

    /// <summary>Removes the last handler equal to <paramref name="d"/>; false when there is none.</summary>
    public bool RemoveLast(Delegate d)
    {
        var at = Array.LastIndexOf(handlers, d);
        if (at < 0) return false;
        handlers = Without(handlers, at);
        return true;
    }

    public static T[] Without<T>(T[] items, int at)
    {
        var shorter = new T[items.Length - 1];
        Array.Copy(items, 0, shorter, 0, at);
        Array.Copy(items, at + 1, shorter, at, items.Length - at - 1);
        return shorter;
    }
}
