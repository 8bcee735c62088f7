namespace engine;

/// <summary>
/// Plays an audio clip on its scene object through the runtime's audio device. Short one-shots are
/// decoded once per clip and played as a voice of their own per source, so one clip can sound several
/// times at once; loops and long clips are streamed. Playing follows the engine's real time: a
/// one-shot stops being <see cref="isPlaying"/> once its clip's length has passed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Clips longer than this are streamed rather than decoded whole.</summary>
    public const float StreamAfterSeconds = 5f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Plays the clip when the component starts.</summary>
    public bool playOnStart = true;

    private AudioVoice? voice_;
    private AudioDevice? device_;
    private float start_at_;

    public bool isPlaying => voice_ is { isPlaying: true };

    /// <summary>Seconds into the clip; set while stopped, it is where the next play starts.</summary>
    public float time
    {
        get => voice_ is { isPlaying: true } v ? v.position : start_at_;
        set
        {
            var at = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (voice_ is { isPlaying: true } v) v.SeekTo(at);
            else start_at_ = at;
        }
    }

    /// <summary>The voice the clip plays in; null before the first play (for inspection).</summary>
    public AudioVoice? voice => voice_;

    /// <summary>Plays the clip from the start (or from <see cref="time"/> set while stopped), restarting it if it plays.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            EngineLog.Warning($"the audio source of '{sceneObject?.name}' cannot play while it is disabled");
            return;
        }
        if (clip is null)
        {
            Stop();
            return;
        }
        if (clip.problem is { } problem)
        {
            Stop();
            if (!clip.problemReported)
            {
                clip.problemReported = true;
                EngineLog.Error($"audio clip '{clip.name}' cannot be played: {problem}");
            }
            return;
        }
        var device = sceneObject.scene?.runtime.audio;
        if (device is null) return;
        var streamed = loop || clip.length > StreamAfterSeconds;
        if (voice_ is null || voice_.clip != clip || voice_.streamed != streamed || device_ != device)
        {
            CloseVoice();
            voice_ = device.Open(clip, streamed);
            voice_.owner = this;
            device_ = device;
        }
        device.Play(voice_, start_at_);
        start_at_ = 0;
    }

    public void Stop()
    {
        start_at_ = 0;
        if (voice_ is not null) device_?.Stop(voice_);
    }

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => CloseVoice();

    private void CloseVoice()
    {
        if (voice_ is not null) device_?.Close(voice_);
        voice_ = null;
        device_ = null;
    }
}
