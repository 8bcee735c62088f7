namespace engine;

/// <summary>
/// Where a clip stands in a callback: the director, the track and its bound object (resolved to the
/// track's binding type), the clip, the seconds into it (0 to its duration) and its duration.
/// </summary>
public readonly record struct SequenceFrame(SequenceDirector director, SequenceTrack track, SequenceClip clip, object? binding, double time, double duration)
{
    /// <summary>The part of the clip played, 0..1 (1 for a clip of no length).</summary>
    public double normalizedTime => duration > 0 ? time / duration : 1;
}
