using Raylib_cs;

namespace engine;

/// <summary>
/// The window's audio device, over Raylib's audio. One-shot clips are decoded once into a shared
/// sound, and every voice plays an alias of it; streamed voices feed their own audio stream each
/// frame. Raylib only ever receives float samples decoded in managed code.
/// </summary>
public sealed class RaylibAudioDevice : AudioDevice
{
    private sealed class SharedSound
    {
        public Sound sound;
        public int users;
    }

    private readonly Dictionary<AudioClip, SharedSound> sounds_ = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioDevice()
    {
    }

    public override bool isSilent => false;

    /// <summary>
    /// Opens the machine's default playback device; without one, a silent device, said in one line
    /// of the log with the library's reason. Call once, with the window.
    /// </summary>
    public static AudioDevice Open()
    {
        RaylibLog.Install();
        RaylibLog.Hold();
        Raylib.InitAudioDevice();
        var messages = RaylibLog.Release();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        var reason = messages.Length > 0 ? " (" + string.Join("; ", messages) + ")" : "";
        EngineLog.Log("no audio device: sounds play silently" + reason);
        return new SilentAudioDevice();
    }

    protected override AudioVoice CreateVoice(AudioClip clip, bool streamed) =>
        streamed ? new RaylibStreamVoice(clip) : new RaylibSoundVoice(this, clip);

    /// <summary>A new alias of the clip's shared sound, decoding the clip the first time.</summary>
    internal unsafe Sound TakeAlias(AudioClip clip)
    {
        if (!sounds_.TryGetValue(clip, out var shared))
        {
            var samples = ClipReader.ReadAll(clip);
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / clip.channels),
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.channels,
                    Data = data,
                };
                // The sound keeps a converted copy; the managed samples can go.
                shared = new SharedSound { sound = Raylib.LoadSoundFromWave(wave) };
            }
            sounds_.Add(clip, shared);
        }
        shared.users++;
        return Raylib.LoadSoundAlias(shared.sound);
    }

    internal void GiveBackAlias(AudioClip clip, Sound alias)
    {
        Raylib.UnloadSoundAlias(alias);
        if (!sounds_.TryGetValue(clip, out var shared) || --shared.users > 0) return;
        Raylib.UnloadSound(shared.sound);
        sounds_.Remove(clip);
    }

    private static int peak_bits_;
    private bool metering_;

    /// <summary>
    /// Starts measuring what the device mixes: the loudest sample since the last look is kept, so a
    /// check can tell that samples really went out.
    /// </summary>
    internal unsafe void StartMeter()
    {
        if (metering_) return;
        metering_ = true;
        Raylib.AttachAudioMixedProcessor(&OnMixed);
    }

    /// <summary>The loudest sample mixed since the last call (0 to 1), and starts over.</summary>
    internal static float TakePeak() => BitConverter.Int32BitsToSingle(Interlocked.Exchange(ref peak_bits_, 0));

    // Runs on the device's own thread; it reads the first channel's worth of each buffer, never more.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void OnMixed(void* buffer, uint frames)
    {
        var samples = new ReadOnlySpan<float>(buffer, (int)frames);
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        int seen;
        do
        {
            seen = Volatile.Read(ref peak_bits_);
            if (BitConverter.Int32BitsToSingle(seen) >= peak) return;
        } while (Interlocked.CompareExchange(ref peak_bits_, BitConverter.SingleToInt32Bits(peak), seen) != seen);
    }

    public override unsafe void Dispose()
    {
        if (metering_) Raylib.DetachAudioMixedProcessor(&OnMixed);
        metering_ = false;
        base.Dispose();
        foreach (var shared in sounds_.Values) Raylib.UnloadSound(shared.sound);
        sounds_.Clear();
        Raylib.CloseAudioDevice();
    }
}
