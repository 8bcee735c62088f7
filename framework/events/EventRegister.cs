namespace ostrum;

/// <summary>
/// Keeps the receipts of one owner so it can drop all its subscriptions at once. The owner calls
/// <see cref="Dispose"/> from its destroyed hook; there is no finalizer because the dispatcher is
/// a main-thread structure without locks.
/// </summary>
public sealed class EventRegister : IDisposable
{
    private readonly List<object> regist_list_ = new();
    private readonly GameEventor system_;

    public EventRegister() : this(GameEventor.Instance)
    {
    }

    public EventRegister(GameEventor system)
    {
        system_ = system ?? throw new ArgumentNullException(nameof(system));
    }

    public void Subscribe(string id, Action<string, EventBase?> act) => regist_list_.Add(system_.Subscribe(id, act));

    /// <summary>Keeps a receipt obtained elsewhere from the same dispatcher.</summary>
    public void Add(object? obj)
    {
        if (obj is not null) regist_list_.Add(obj);
    }

    public void Clear()
    {
        for (var i = 0; i < regist_list_.Count; i++) system_.Unsubscribe(regist_list_[i]);
        regist_list_.Clear();
    }

    public void Dispose() => Clear();
}
