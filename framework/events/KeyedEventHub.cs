namespace ostrum;

/// <summary>
/// Publish/subscribe by key for handlers of zero to eight typed arguments. All handlers of one key
/// share one handler type; a publish's values are matched against it when it is called. The named
/// hub (<see cref="SEventSystem"/>) and the keyed hubs (<see cref="SubscribeSystem{T}"/>) are this
/// with their own key type and error text. Main thread only.
/// </summary>
public abstract class KeyedEventHub<TKey> where TKey : notnull
{
    /// <summary>What a subscription hands out; a refused subscription's receipt is inert.</summary>
    public sealed class ReceiptInfo
    {
        public readonly TKey name;
        public readonly Delegate @delegate;
        internal readonly bool accepted_;

        internal ReceiptInfo(TKey name, Delegate d, bool accepted)
        {
            this.name = name;
            @delegate = d;
            accepted_ = accepted;
        }
    }

    private readonly TypedHub<TKey> subscribers;

    protected KeyedEventHub(string publishErrorFormat) => subscribers = new TypedHub<TKey>(publishErrorFormat);

    public object Subscribe(TKey ev_name, MyAction subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1>(TKey ev_name, MyAction<T1> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2>(TKey ev_name, MyAction<T1, T2> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3>(TKey ev_name, MyAction<T1, T2, T3> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4>(TKey ev_name, MyAction<T1, T2, T3, T4> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5>(TKey ev_name, MyAction<T1, T2, T3, T4, T5> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8>(TKey ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8> subscriber) => AddSubscriber(ev_name, subscriber);

    public object AddSubscriber(TKey evt, Delegate d)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(d);
        return new ReceiptInfo(evt, d, subscribers.Add(evt, d));
    }

    /// <summary>Removes the receipt's handler (the last equal one); anything else is ignored.</summary>
    public void Unsubscribe(object? receipt)
    {
        if (receipt is ReceiptInfo { accepted_: true } r) subscribers.Remove(r.name, r.@delegate);
    }

    /// <summary>Calls the handlers of <paramref name="key"/> with the values; failures are logged, never thrown.</summary>
    public void Publish(TKey key, params object?[]? parameters)
    {
        if (key is null) return;
        subscribers.Publish(key, parameters);
    }
}
