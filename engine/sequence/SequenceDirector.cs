namespace engine;

/// <summary>
/// Plays a sequence on its scene object and holds what each track's output is bound to.
/// Bindings belong to the director, not the asset, so several directors can share one sequence.
/// </summary>
public sealed class SequenceDirector : Component
{
    private readonly Dictionary<SequenceTrack, object?> bindings_ = new(ReferenceEqualityComparer.Instance);
    private bool playing_;

    public SequenceAsset? sequence;

    /// <summary>Seconds into the sequence.</summary>
    public double time;

    public bool isPlaying => playing_;

    public void SetBinding(SequenceTrack track, object? value) => bindings_[track] = value;

    public object? GetBinding(SequenceTrack track) => bindings_.TryGetValue(track, out var v) ? v : null;

    public void ClearBinding(SequenceTrack track) => bindings_.Remove(track);

    public void Play()
    {
        time = 0;
        playing_ = sequence is not null;
    }

    public void Stop() => playing_ = false;

    protected override void OnUpdate()
    {
        if (!playing_ || sequence is null) return;
        time += GameTime.deltaTime;
        if (time >= sequence.duration) playing_ = false;
    }
}
