namespace engine;

/// <summary>
/// An authored sequence: tracks whose outputs a director binds to objects of the scene. Sequence
/// files (".sequence.json") are read by <see cref="SequenceFile"/>.
/// </summary>
public sealed class SequenceAsset : EngineObject
{
    public List<SequenceTrack> tracks = new();

    /// <summary>The end of the last clip of any track.</summary>
    public float duration
    {
        get
        {
            var d = 0f;
            foreach (var t in tracks)
            {
                if (t is null) continue;
                foreach (var c in t.clips)
                    if (c is not null) d = Math.Max(d, c.end);
            }
            return d;
        }
    }

    /// <summary>The tracks whose output has that stream name, in track order, added to <paramref name="into"/>.</summary>
    public void FindOutputs(string streamName, List<SequenceTrack> into)
    {
        foreach (var t in tracks)
            if (t is not null && t.streamName == streamName) into.Add(t);
    }
}
