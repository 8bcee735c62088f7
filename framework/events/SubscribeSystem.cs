namespace ostrum;

/// <summary>
/// The keyed counterpart of <see cref="SEventSystem"/>: one hub per key type, keys compared with
/// the key type's own equality. Main thread only.
/// </summary>
public class SubscribeSystem<T> : KeyedEventHub<T> where T : notnull
{
    private static readonly SubscribeSystem<T> s_Instance = new();

    public SubscribeSystem() : base("SubscribeSystem.Publish event {0} err: {1} \n {2}")
    {
    }

    public static SubscribeSystem<T> Instance => s_Instance;
}
