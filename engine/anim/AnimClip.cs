namespace engine;

/// <summary>
/// An animation clip asset: a name, a length in seconds, a wrap mode, timed events and keyframe
/// curves that the animator samples each frame on the objects they name.
/// </summary>
public sealed class AnimClip : EngineObject
{
    private readonly List<AnimClipEvent> events_ = new();
    private readonly List<AnimCurve> curves_ = new();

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

    /// <summary>The keyframe curves, in the order added; a later curve on the same property wins.</summary>
    public IReadOnlyList<AnimCurve> curves => curves_;

    /// <summary>Adds a curve after checking its keys; the clip grows to the curve's last key.</summary>
    public void AddCurve(AnimCurve curve)
    {
        var problem = curve.Problem();
        if (problem is not null) throw new ArgumentException($"clip '{name}': curve '{curve.path}' {curve.property}: {problem}", nameof(curve));
        curves_.Add(curve);
        if (curve.endTime > length) length = curve.endTime;
    }
}
