namespace engine;

/// <summary>An animation clip asset: a name, a length in seconds, a wrap mode and timed events.</summary>
public sealed class AnimClip : EngineObject
{
    private readonly List<AnimClipEvent> events_ = new();

    public float length;

    public EnumAnimWrap wrapMode = EnumAnimWrap.ONCE;

    public AnimClip() { }

    public AnimClip(string name, float length, EnumAnimWrap wrapMode = EnumAnimWrap.ONCE)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimClipEvent> events => events_;

    /// <summary>Adds an event, keeping time order; events at the same time fire in the order added.</summary>
    public void AddEvent(AnimClipEvent e)
    {
        var i = events_.Count;
        while (i > 0 && events_[i - 1].time > e.time) i--;
        events_.Insert(i, e);
    }

    public bool RemoveEvent(AnimClipEvent e) => events_.Remove(e);
}
