namespace ostrum;

/// <summary>
/// Publish/subscribe by event name for handlers of zero to eight typed arguments. All handlers of
/// one name share one handler type; a publish's values are matched against it when it is called.
/// Main thread only.
/// </summary>
public class SEventSystem
{
    /// <summary>What a subscription hands out; a refused subscription's receipt is inert.</summary>
    public sealed class ReceiptInfo
    {
        public readonly string name;
        public readonly Delegate @delegate;
        internal readonly bool accepted_;

        internal ReceiptInfo(string name, Delegate d, bool accepted)
        {
            this.name = name;
            @delegate = d;
            accepted_ = accepted;
        }
    }

    private static readonly SEventSystem s_Instance = new();

    private readonly TypedHub<string> subscribers = new("SEventSystem.Publish event {0} err: {1} \n {2}");

    public static SEventSystem Instance => s_Instance;

    public object Subscribe(string ev_name, MyAction subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1>(string ev_name, MyAction<T1> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2>(string ev_name, MyAction<T1, T2> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3>(string ev_name, MyAction<T1, T2, T3> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4>(string ev_name, MyAction<T1, T2, T3, T4> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5>(string ev_name, MyAction<T1, T2, T3, T4, T5> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7> subscriber) => AddSubscriber(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8> subscriber) => AddSubscriber(ev_name, subscriber);

    public object AddSubscriber(string evt, Delegate d)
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
    public void Publish(string key, params object?[]? parameters)
    {
        if (key is null) return;
        subscribers.Publish(key, parameters);
    }
}
