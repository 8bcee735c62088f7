namespace engine;

/// <summary>
/// The device of the headless host and of a machine without sound: nothing is heard, but every
/// voice keeps its play position and ends when its clip would have, so limits and playing states
/// behave as they do with a real device.
/// </summary>
public sealed class SilentAudioDevice : AudioDevice
{
    private sealed class SilentVoice(AudioClip clip, bool streamed) : AudioVoice(clip, streamed);

    public override bool isSilent => true;

    protected override AudioVoice CreateVoice(AudioClip clip, bool streamed) => new SilentVoice(clip, streamed);
}
