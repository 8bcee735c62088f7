namespace engine;

/// <summary>
/// A track of a sequence. Its output stream name is the key a director binds a scene object or
/// component to, so one authored sequence can drive different objects.
/// </summary>
public class SequenceTrack
{
    public string name = "";

    /// <summary>Name of the track's output; bindings are looked up by it.</summary>
    public string streamName = "";

    public SequenceTrack() { }

    public SequenceTrack(string name, string? streamName = null)
    {
        this.name = name;
        this.streamName = streamName ?? name;
    }
}
