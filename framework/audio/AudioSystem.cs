using engine;

namespace ostrum;

/// <summary>
/// Plays the sounds of the "AudioConfig" table by id: globally, on the carrier object
/// "GlobalAudioSource", or on a given scene object. Each id plays through its group on that object,
/// which enforces the row's limits; music and sound effects can be muted apart at any time. The
/// switches are not stored here: the caller keeps them.
/// </summary>
public class AudioSystem : Singleton<AudioSystem>
{
    public const string CarrierName = "GlobalAudioSource";
    public const int GlobalPoolCap = 8;
    public const int ObjectPoolCap = 3;

    private bool is_inited_;
    private static int next_id_ = 1;
    private ConfigParser<AudioConfig>? audio_configs_;
    private SceneObject? audio_root_;
    private readonly List<AudioGroup> audio_groups_ = new();
    private bool is_music_on_ = true;
    private bool is_effect_on_ = true;
    private AudioSourcePool? global_source_pool_;
    private readonly List<AudioGroup> object_groups_ = new();
    // Reused by the look-up of an object's groups, so a play allocates no list.
    private readonly List<AudioGroup> found_ = new();

    public bool isInited => is_inited_;

    public bool isMusicOn => is_music_on_;

    public bool isEffectOn => is_effect_on_;

    /// <summary>The carrier of global sounds; null before <see cref="Init(ConfigParser{AudioConfig})"/>.</summary>
    public SceneObject? audioRoot => audio_root_;

    public AudioSourcePool? globalSourcePool => global_source_pool_;

    /// <summary>Parses <paramref name="text"/> as the audio table and starts with it.</summary>
    public void Init(string text)
    {
        var configs = new ConfigParser<AudioConfig>();
        configs.LoadString(text);
        Init(configs);
    }

    /// <summary>
    /// Keeps the table and brings up the carrier with its pool. Called by start-up; called again (a
    /// content restart), the new table replaces the old one and the global groups of the old rows go.
    /// </summary>
    public void Init(ConfigParser<AudioConfig> configs)
    {
        audio_configs_ = configs;
        foreach (var group in audio_groups_)
        {
            if (group.IsNull()) continue;
            group.Stop();
            SceneObject.Destroy(group);
        }
        audio_groups_.Clear();
        if (audio_root_.IsNull())
        {
            audio_root_ = new SceneObject(CarrierName);
            ResourceManager.Identify(audio_root_);
            SceneLoader.KeepAcrossLoads(audio_root_);
            global_source_pool_ = new AudioSourcePool(audio_root_, GlobalPoolCap);
        }
        is_inited_ = true;
    }

    /// <summary>Plays a sound on the carrier: the sounds it excludes stop first. Null when refused or unknown.</summary>
    public AudioSource? PlayAudio(int confid)
    {
        if (!is_inited_)
        {
            LogSystem.Error("Play Audio failed, AudioSystem not init");
            return null;
        }
        var group = GetAudioGroup(confid, true);
        if (group is null) return null;
        var exclusive = group.config.ExclusiveAudios;
        for (var i = 0; i < exclusive.Count; i++) GetAudioGroup(exclusive[i], false)?.Stop();
        return group.PlayAudio();
    }

    /// <summary>Plays a sound on <paramref name="obj"/>; every sound there shares one pool of sources. Null when refused or unknown.</summary>
    public AudioSource? PlayAudio(SceneObject? obj, int confid)
    {
        if (!is_inited_)
        {
            LogSystem.Error("Play Audio failed, AudioSystem not init");
            return null;
        }
        if (obj.IsNull())
        {
            LogSystem.Error("Play Audio {0} failed, the scene object is missing or destroyed", confid);
            return null;
        }
        var conf = FindConfig(confid);
        if (conf is null) return null;
        found_.Clear();
        obj!.GetComponents(found_);
        AudioSourcePool? pool = null;
        foreach (var group in found_)
        {
            if (group.AudioID == confid) return group.PlayAudio();
        }
        if (found_.Count > 0) pool = found_[0].pool;
        found_.Clear();
        pool ??= new AudioSourcePool(obj, ObjectPoolCap);
        return CreateAudioGroup(obj, conf, pool, false).PlayAudio();
    }

    public void EnableMusic(bool is_enable)
    {
        is_music_on_ = is_enable;
        SetMute(music: true, !is_enable);
    }

    public void EnableSoundEffect(bool is_enable)
    {
        is_effect_on_ = is_enable;
        SetMute(music: false, !is_enable);
    }

    /// <summary>The global group of a sound, made on the carrier when <paramref name="is_create"/> asks and the id has a row.</summary>
    public AudioGroup? GetAudioGroup(int confid, bool is_create)
    {
        foreach (var group in audio_groups_)
            if (!group.IsNull() && group.AudioID == confid) return group;
        if (!is_create || audio_root_.IsNull() || global_source_pool_ is null) return null;
        var conf = FindConfig(confid);
        return conf is null ? null : CreateAudioGroup(audio_root_!, conf, global_source_pool_, true);
    }

    /// <summary>A new group on <paramref name="obj"/>, muted when its category is switched off.</summary>
    public AudioGroup CreateAudioGroup(SceneObject obj, AudioConfig conf, AudioSourcePool pool, bool isGlobal)
    {
        var group = obj.AddComponent<AudioGroup>();
        group.Init(next_id_++, conf, pool);
        (isGlobal ? audio_groups_ : object_groups_).Add(group);
        if (conf.IsMusic ? !is_music_on_ : !is_effect_on_) group.SetMute(true);
        return group;
    }

    /// <summary>Forgets the object groups of this id (a group calls it when its component is destroyed).</summary>
    public void RemoveGroup(int id)
    {
        for (var i = object_groups_.Count - 1; i >= 0; i--)
            if (object_groups_[i].ID == id) object_groups_.RemoveAt(i);
    }

    public void Tick()
    {
    }

    /// <summary>Forgets the instance and the id counter (tests start from a fresh system).</summary>
    internal static void ResetForTests()
    {
        instance_ = null;
        next_id_ = 1;
    }

    private AudioConfig? FindConfig(int confid)
    {
        var conf = audio_configs_?.GetData(confid);
        if (conf is null) LogSystem.Error("not find audio by config {0}", confid);
        return conf;
    }

    private void SetMute(bool music, bool mute)
    {
        foreach (var group in audio_groups_)
            if (!group.IsNull() && group.is_music == music) group.SetMute(mute);
        foreach (var group in object_groups_)
            if (!group.IsNull() && group.is_music == music) group.SetMute(mute);
    }
}
