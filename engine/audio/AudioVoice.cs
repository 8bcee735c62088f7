namespace engine;

/// <summary>
/// One audio source's way of playing one clip on a device. The play position runs on the engine's
/// real (unscaled) frame time and the clip's real length decides when a one-shot ends, on every back
/// end alike; a back end only puts the samples out (or, silent, does not).
/// </summary>
public abstract class AudioVoice
{
    internal int playing_index_ = -1;
    private float applied_volume_ = -1f;

    protected AudioVoice(AudioClip clip, bool streamed)
    {
        this.clip = clip;
        this.streamed = streamed;
    }

    public AudioClip clip { get; }

    /// <summary>Decoded as it plays (long clips and loops) rather than decoded whole up front.</summary>
    public bool streamed { get; }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float position { get; private set; }

    /// <summary>The volume the back end was last told: 0 while muted.</summary>
    public float appliedVolume => applied_volume_;

    /// <summary>Real seconds of output since the voice started or was last sought.</summary>
    protected double elapsed { get; private set; }

    /// <summary>The source whose loop, mute and volume the voice follows.</summary>
    internal AudioSource? owner;

    private bool looping => owner is { loop: true };

    internal void Start(float from)
    {
        position = Math.Clamp(from, 0f, clip.length);
        elapsed = 0;
        isPlaying = true;
        ApplyVolume(force: true);
        OnPlay(position);
    }

    internal void Halt()
    {
        position = 0;
        if (!isPlaying) return;
        isPlaying = false;
        OnStop();
    }

    internal void SeekTo(float seconds)
    {
        position = Math.Clamp(seconds, 0f, clip.length);
        elapsed = 0;
        if (isPlaying) OnSeek(position);
    }

    /// <summary>Moves the position on by a frame's real time; false once a one-shot has reached its end.</summary>
    internal bool Advance(float dt)
    {
        position += dt;
        elapsed += dt;
        var length = clip.length;
        if (position >= length)
        {
            if (!looping || length <= 0)
            {
                position = 0;
                isPlaying = false;
                OnEnd();
                return false;
            }
            position %= length;
            OnWrap();
        }
        ApplyVolume(force: false);
        OnFrame();
        return true;
    }

    private void ApplyVolume(bool force)
    {
        var volume = owner is null || owner.mute ? 0f : Math.Clamp(owner.volume, 0f, 1f);
        if (!force && volume == applied_volume_) return;
        applied_volume_ = volume;
        OnVolume(volume);
    }

    protected virtual void OnPlay(float from) { }

    protected virtual void OnStop() { }

    protected virtual void OnSeek(float to) { }

    /// <summary>A one-shot reached its end.</summary>
    protected virtual void OnEnd() { }

    /// <summary>A loop went round to its start.</summary>
    protected virtual void OnWrap() { }

    /// <summary>Once per frame while playing (streams feed their next samples here).</summary>
    protected virtual void OnFrame() { }

    protected virtual void OnVolume(float volume) { }

    /// <summary>Frees what the back end holds for the voice.</summary>
    internal virtual void Release() { }
}
