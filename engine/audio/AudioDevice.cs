namespace engine;

/// <summary>
/// Where sounds go: the window's audio device or a silent one. Audio sources open voices on it; once
/// per frame the runtime moves every playing voice on by the frame's real time.
/// </summary>
public abstract class AudioDevice : IDisposable
{
    private readonly List<AudioVoice> playing_ = new();
    private readonly List<AudioVoice> voices_ = new();
    private bool disposed_;

    /// <summary>True when nothing is heard (no device, or the headless host).</summary>
    public abstract bool isSilent { get; }

    /// <summary>Voices playing now.</summary>
    public int playingCount => playing_.Count;

    protected abstract AudioVoice CreateVoice(AudioClip clip, bool streamed);

    internal AudioVoice Open(AudioClip clip, bool streamed)
    {
        ObjectDisposedException.ThrowIf(disposed_, this);
        var voice = CreateVoice(clip, streamed);
        voices_.Add(voice);
        return voice;
    }

    internal void Play(AudioVoice voice, float from)
    {
        if (disposed_) return;
        voice.Start(from);
        if (voice.playing_index_ >= 0) return;
        voice.playing_index_ = playing_.Count;
        playing_.Add(voice);
    }

    internal void Stop(AudioVoice voice)
    {
        // A closed device has already let go of its voices.
        if (disposed_) return;
        voice.Halt();
        Forget(voice);
    }

    internal void Close(AudioVoice voice)
    {
        Stop(voice);
        if (!voices_.Remove(voice)) return;
        voice.Release();
    }

    /// <summary>Moves every playing voice on by <paramref name="realDelta"/> seconds; one-shots that reached their end stop.</summary>
    public void Update(float realDelta)
    {
        // Backwards, so a voice that ends can take the last one's place.
        for (var i = playing_.Count - 1; i >= 0; i--)
        {
            var voice = playing_[i];
            if (!voice.Advance(realDelta)) Forget(voice);
        }
    }

    private void Forget(AudioVoice voice)
    {
        var at = voice.playing_index_;
        if (at < 0) return;
        var last = playing_[^1];
        playing_[at] = last;
        last.playing_index_ = at;
        playing_.RemoveAt(playing_.Count - 1);
        voice.playing_index_ = -1;
    }

    public virtual void Dispose()
    {
        if (disposed_) return;
        disposed_ = true;
        foreach (var voice in voices_)
        {
            voice.Halt();
            voice.playing_index_ = -1;
            voice.Release();
        }
        voices_.Clear();
        playing_.Clear();
    }
}
