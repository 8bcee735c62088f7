using Raylib_cs;

namespace engine;

/// <summary>A one-shot voice: an alias of the clip's shared sound, so copies of one clip play side by side.</summary>
internal sealed class RaylibSoundVoice : AudioVoice
{
    private readonly RaylibAudioDevice device_;
    private Sound alias_;
    private bool released_;

    public RaylibSoundVoice(RaylibAudioDevice device, AudioClip clip) : base(clip, streamed: false)
    {
        device_ = device;
        alias_ = device.TakeAlias(clip);
    }

    // A sound always starts from its beginning; only streams can start part-way.
    protected override void OnPlay(float from) => Raylib.PlaySound(alias_);

    protected override void OnStop() => Raylib.StopSound(alias_);

    protected override void OnWrap() => Raylib.PlaySound(alias_);

    protected override void OnVolume(float volume) => Raylib.SetSoundVolume(alias_, volume);

    internal override void Release()
    {
        if (released_) return;
        released_ = true;
        device_.GiveBackAlias(clip, alias_);
        alias_ = default;
    }
}
