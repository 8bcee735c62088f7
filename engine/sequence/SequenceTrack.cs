namespace engine;

/// <summary>
/// A track of a sequence: clips in time, and an output whose stream name is the key a director binds
/// a scene object or component to, so one authored sequence can drive different objects. Clips that
/// carry a clip asset get a behaviour of their own for each playback. Kinds of track derive from it;
/// a track that wants a component bound says which (<see cref="bindingType"/>).
/// </summary>
public class SequenceTrack
{
    public string name = "";

    /// <summary>Name of the track's output; bindings are looked up by it.</summary>
    public string streamName = "";

    /// <summary>A muted track plays none of its clips.</summary>
    public bool muted;

    public List<SequenceClip> clips = new();

    public SequenceTrack() { }

    public SequenceTrack(string name, string? streamName = null)
    {
        this.name = name;
        this.streamName = streamName ?? name;
    }

    /// <summary>The component type the output is bound to; a bound scene object gives its component of that type. Null takes anything.</summary>
    public virtual Type? bindingType => null;

    /// <summary>The first clip whose display name is <paramref name="displayName"/>, or null.</summary>
    public SequenceClip? FindClip(string displayName)
    {
        foreach (var c in clips)
            if (c is not null && c.displayName == displayName) return c;
        return null;
    }

    /// <summary>What the track itself does in each frame a clip is active, after the clip's behaviour has started; <paramref name="time"/> is seconds into the clip.</summary>
    protected internal virtual void Evaluate(SequenceClip clip, object? binding, double time) { }
}
