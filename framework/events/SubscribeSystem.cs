namespace ostrum;

/// <summary>
/// The keyed counterpart of <see cref="SEventSystem"/>: one hub per key type, keys compared with
/// the key type's own equality. Main thread only.
/// </summary>
public class SubscribeSystem<T> where T : notnull
{
    /// <summary>What a subscription hands out; a refused subscription's receipt is inert.</summary>
    public sealed class ReceiptInfo
    {
        public readonly T name;
        public readonly Delegate @delegate;
        internal readonly bool accepted_;

        internal ReceiptInfo(T name, Delegate d, bool accepted)
        {
            this.name = name;
            @delegate = d;
            accepted_ = accepted;
        }
    }

    private static readonly SubscribeSystem<T> s_Instance = new();

    private readonly TypedHub<T> subscribers = new("SubscribeSystem.Publish event {0} err: {1} \n {2}");

    public static SubscribeSystem<T> Instance => s_Instance;

    public object Subscribe(T ev_name, MyAction subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1>(T ev_name, MyAction<T1> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2>(T ev_name, MyAction<T1, T2> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3>(T ev_name, MyAction<T1, T2, T3> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4>(T ev_name, MyAction<T1, T2, T3, T4> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5>(T ev_name, MyAction<T1, T2, T3, T4, T5> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6>(T ev_name, MyAction<T1, T2, T3, T4, T5, T6> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7>(T ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8>(T ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8> subscriber) => AddSubscriber(ev_name, subscriber);

    public object AddSubscriber(T evt, Delegate d)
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
    public void Publish(T key, params object?[]? parameters)
    {
        if (key is null) return;
        subscribers.Publish(key, parameters);
    }
}
