namespace ostrum;

/// <summary>
/// Keeps the receipts of one owner on a keyed hub so it can drop all its subscriptions at once.
/// The owner calls <see cref="Dispose"/> from its destroyed hook; there is no finalizer because
/// the hubs are main-thread structures without locks.
/// </summary>
public abstract class KeyedReceiptRegister<TKey> : IDisposable where TKey : notnull
{
    private readonly List<object> m_Handler = new();
    private readonly KeyedEventHub<TKey> system_;

    protected KeyedReceiptRegister(KeyedEventHub<TKey> system)
    {
        system_ = system ?? throw new ArgumentNullException(nameof(system));
    }

    public void Subscribe(TKey ev_name, MyAction subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1>(TKey ev_name, MyAction<T1> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2>(TKey ev_name, MyAction<T1, T2> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3>(TKey ev_name, MyAction<T1, T2, T3> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3, T4>(TKey ev_name, MyAction<T1, T2, T3, T4> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3, T4, T5>(TKey ev_name, MyAction<T1, T2, T3, T4, T5> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3, T4, T5, T6>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3, T4, T5, T6, T7>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    public void Subscribe<T1, T2, T3, T4, T5, T6, T7, T8>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8> subscriber) => m_Handler.Add(system_.Subscribe(ev_name, subscriber));

    /// <summary>Keeps a receipt obtained elsewhere from the same hub.</summary>
    public void Add(object? obj)
    {
        if (obj is not null) m_Handler.Add(obj);
    }

    public void Clear()
    {
        for (var i = 0; i < m_Handler.Count; i++) system_.Unsubscribe(m_Handler[i]);
        m_Handler.Clear();
    }

    public void Dispose() => Clear();
}
