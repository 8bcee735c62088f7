namespace engine;

/// <summary>
/// Plays a sequence on its scene object and holds what each track's output is bound to. Bindings
/// belong to the director, not the asset, so several directors can share one sequence. Each
/// <see cref="Play"/> starts a playback whose clip behaviours live until it stops; the playhead moves
/// with scaled game time, and setting <see cref="time"/> jumps it (clips left are paused, clips
/// entered are played).
/// </summary>
public sealed class SequenceDirector : Component
{
    private readonly Dictionary<SequenceTrack, object?> bindings_ = new(ReferenceEqualityComparer.Instance);
    private SequencePlayback? playback_;
    private bool playing_;
    private bool paused_;
    private double time_;

    public SequenceAsset? sequence;

    public EnumSequenceWrap wrapMode = EnumSequenceWrap.NONE;

    /// <summary>Play when the component starts.</summary>
    public bool playOnStart;

    /// <summary>Raised when a playback ends: at the end of a sequence that does not hold or loop, or by <see cref="Stop"/>.</summary>
    public event Action<SequenceDirector>? stopped;

    /// <summary>Seconds into the sequence; setting it evaluates the sequence there at once when a playback is under way.</summary>
    public double time
    {
        get => time_;
        set
        {
            if (!double.IsFinite(value)) return;
            time_ = Math.Max(0, value);
            playback_?.Evaluate(time_, time_ >= duration);
        }
    }

    public double duration => sequence?.duration ?? 0;

    /// <summary>A playback is under way, paused or not.</summary>
    public bool isPlaying => playing_;

    public bool isPaused => paused_;

    public void SetBinding(SequenceTrack track, object? value) => bindings_[track] = value;

    public object? GetBinding(SequenceTrack track) => bindings_.TryGetValue(track, out var v) ? v : null;

    public void ClearBinding(SequenceTrack track) => bindings_.Remove(track);

    /// <summary>Binds <paramref name="value"/> to every track whose output has that stream name; gives how many there were.</summary>
    public int BindOutput(string streamName, object? value)
    {
        var n = 0;
        if (sequence is null) return 0;
        foreach (var t in sequence.tracks)
        {
            if (t is null || t.streamName != streamName) continue;
            bindings_[t] = value;
            n++;
        }
        return n;
    }

    /// <summary>What a track's clips see as bound: a scene object bound to a track that wants a component gives its component of that type.</summary>
    public object? ResolveBinding(SequenceTrack track)
    {
        var value = GetBinding(track);
        if (value is EngineObject eo && eo.IsNull()) return null;
        var want = track.bindingType;
        if (want is null || value is null || want.IsInstanceOfType(value) || !typeof(Component).IsAssignableFrom(want)) return value;
        var owner = value switch
        {
            SceneObject o => o,
            Component c => c.sceneObject,
            Transform t => t.sceneObject,
            _ => null,
        };
        return owner?.GetComponent(want);
    }

    /// <summary>Starts from the beginning; a playback under way stops first.</summary>
    public void Play()
    {
        if (playback_ is not null) EndPlayback();
        time_ = 0;
        if (sequence is null) return;
        playback_ = new SequencePlayback(this, sequence);
        playing_ = true;
        paused_ = false;
        playback_.Evaluate(0, duration <= 0);
    }

    /// <summary>Holds the playhead; the active clips pause until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (!playing_ || paused_) return;
        paused_ = true;
        playback_?.PauseAll(time_);
    }

    public void Resume()
    {
        if (!paused_) return;
        paused_ = false;
        playback_?.Evaluate(time_, time_ >= duration);
    }

    /// <summary>Ends the playback: active clips pause and every clip behaviour hears the stop.</summary>
    public void Stop()
    {
        if (playback_ is null && !playing_) return;
        EndPlayback();
        stopped?.Invoke(this);
    }

    /// <summary>Shows the sequence at <see cref="time"/> without playing, starting a playback to do so if none is under way.</summary>
    public void Evaluate()
    {
        if (sequence is null) return;
        playback_ ??= new SequencePlayback(this, sequence);
        playback_.Evaluate(time_, time_ >= duration);
    }

    protected override void OnStart()
    {
        if (playOnStart && !playing_) Play();
    }

    protected override void OnUpdate()
    {
        if (!playing_ || paused_ || playback_ is null || sequence is null) return;
        time_ += GameTime.deltaTime;
        var d = duration;
        if (time_ < d)
        {
            playback_.Evaluate(time_, false);
            return;
        }
        switch (wrapMode)
        {
            case EnumSequenceWrap.LOOP when d > 0:
                playback_.Evaluate(d, true);
                playback_.PauseAll(d);
                time_ %= d;
                playback_.Evaluate(time_, false);
                break;
            case EnumSequenceWrap.HOLD:
                time_ = d;
                playback_.Evaluate(d, true);
                break;
            default:
                time_ = d;
                playback_.Evaluate(d, true);
                Stop();
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (playback_ is not null) EndPlayback();
    }

    private void EndPlayback()
    {
        var p = playback_;
        playback_ = null;
        playing_ = false;
        paused_ = false;
        p?.Stop(time_);
    }
}
