namespace engine;

/// <summary>An authored sequence: tracks whose outputs a director binds to objects of the scene.</summary>
public sealed class SequenceAsset : EngineObject
{
    public List<SequenceTrack> tracks = new();

    /// <summary>The end of the last clip of any animation track.</summary>
    public float duration
    {
        get
        {
            var d = 0f;
            foreach (var t in tracks)
                if (t is SequenceAnimationTrack a)
                    foreach (var c in a.clips)
                        d = Math.Max(d, c.end);
            return d;
        }
    }
}
