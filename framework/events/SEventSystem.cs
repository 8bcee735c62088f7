namespace ostrum;

/// <summary>Publish/subscribe by event name for handlers of zero to eight typed arguments. Main thread only.</summary>
public class SEventSystem : KeyedEventHub<string>
{
    private static readonly SEventSystem s_Instance = new();

    public SEventSystem() : base("SEventSystem.Publish event {0} err: {1} \n {2}")
    {
    }

    public static SEventSystem Instance => s_Instance;
}
