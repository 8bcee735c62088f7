using engine;

namespace ostrum;

/// <summary>
/// One configured sound on one scene object: the sources it started and has not given back yet, the
/// limits of its configuration row (copies at once, shortest time between starts), and its mute.
/// Finished sources go back to the pool on the group's next frame, next play, or stop.
/// </summary>
public class AudioGroup : Component
{
    private AudioConfig config_ = null!;
    private int id_;
    // Real time of the last accepted start; a group that never started has no interval to keep.
    private double last_play_time_ = double.NegativeInfinity;
    private readonly List<AudioSource> playing_sources_ = new();
    private bool is_mute_;
    private AudioSourcePool pool_ = null!;

    public AudioConfig config => config_;

    /// <summary>The group's own id, unique in the process.</summary>
    public int ID => id_;

    public int AudioID => config_.ID;

    public bool is_music => config_.IsMusic;

    public bool isMute => is_mute_;

    public AudioSourcePool pool => pool_;

    /// <summary>The sources started by this group and not given back yet, oldest first.</summary>
    public IReadOnlyList<AudioSource> playingSources => playing_sources_;

    public void Init(int id, AudioConfig config, AudioSourcePool pool)
    {
        id_ = id;
        config_ = config;
        pool_ = pool;
    }

    /// <summary>Starts the sound with a clip drawn from its row, or gives null when a limit refuses it.</summary>
    public AudioSource? PlayAudio()
    {
        RecycleCheck();
        if (config_.Max > 0 && playing_sources_.Count >= config_.Max) return null;
        if (config_.MinInterval > 0)
        {
            var now = GameTime.realTime;
            if (now - last_play_time_ < config_.MinInterval) return null;
            last_play_time_ = now;
        }
        var source = pool_.GetOrCreate();
        if (source is null) return null;
        var clipName = config_.Clips.GetRandom();
        var clip = string.IsNullOrEmpty(clipName) ? null : ResourceManager.instance.GetAudioClip(config_.ABName, clipName);
        if (clip is null)
        {
            // The loader has said which clip is missing; a source with nothing to play goes straight back.
            if (string.IsNullOrEmpty(clipName)) LogSystem.Error("audio config {0} names no clip", config_.ID);
            pool_.Recycle(source);
            return null;
        }
        source.clip = clip;
        source.loop = config_.IsLoop;
        source.mute = is_mute_;
        // A source comes back from the pool as the last sound left it; it plays this one whole.
        source.volume = 1f;
        source.time = 0f;
        source.Play();
        playing_sources_.Add(source);
        return source;
    }

    public void SetMute(bool isMute)
    {
        if (is_mute_ == isMute) return;
        is_mute_ = isMute;
        for (var i = 0; i < playing_sources_.Count; i++)
            if (!playing_sources_[i].IsNull()) playing_sources_[i].mute = isMute;
    }

    /// <summary>Stops every source of the group and gives them all back.</summary>
    public void Stop()
    {
        for (var i = 0; i < playing_sources_.Count; i++)
            if (!playing_sources_[i].IsNull()) playing_sources_[i].Stop();
        RecycleCheck();
    }

    /// <summary>Gives back every source that has stopped playing, from the last started to the first.</summary>
    public void RecycleCheck()
    {
        for (var i = playing_sources_.Count - 1; i >= 0; i--)
        {
            var source = playing_sources_[i];
            if (!source.IsNull() && source.isPlaying) continue;
            if (!source.IsNull()) source.time = 0f;
            pool_.Recycle(source);
            playing_sources_.RemoveAt(i);
        }
    }

    protected override void OnUpdate() => RecycleCheck();

    protected override void OnDestroy() => AudioSystem.instance.RemoveGroup(id_);
}
