namespace engine;

/// <summary>A track that plays animation clips on the animator bound to it.</summary>
public sealed class SequenceAnimationTrack : SequenceTrack
{
    public List<SequenceClip> clips = new();

    public SequenceAnimationTrack() { }

    public SequenceAnimationTrack(string name, string? streamName = null) : base(name, streamName) { }
}
