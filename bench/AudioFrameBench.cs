using BenchmarkDotNet.Attributes;
using engine;
using testkit;

namespace bench;

/// <summary>
/// One frame with 32 voices playing (16 one-shots decoded whole, 16 streamed loops) against the same
/// frame with the same 32 sources stopped: the Ratio column is the cost of the voices. On the silent
/// device that is the engine's bookkeeping; on Raylib's device it adds decoding and feeding the
/// streams. Without a sound card run with ALSA_CONFIG_PATH=.ci/alsa-null.conf; that device takes
/// samples as fast as it is given them, so its mixer runs flat out and the raylib rows are pessimistic.
/// Each case runs in a process of its own, so each has the one audio device to itself.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBench
{
    private const int Voices = 32;

    [Params("silent", "raylib")]
    public string device = "silent";

    private EngineRuntime? runtime_;
    private ManualClock? clock_;
    private readonly List<AudioSource> sources_ = new();

    [GlobalSetup(Target = nameof(FrameSilent))]
    public void SetupSilent() => Setup(play: false);

    [GlobalSetup(Target = nameof(FrameWith32Voices))]
    public void SetupPlaying() => Setup(play: true);

    private void Setup(bool play)
    {
        var shot = AudioClip.FromFile(TestWav.Tone(4.0, rate: 22050), "b/shot.wav", "shot");
        var loop = AudioClip.FromFile(TestWav.Tone(3.0, rate: 22050, channels: 2), "b/loop.wav", "loop");
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_);
        if (device == "raylib")
        {
            runtime_.audio = RaylibAudioDevice.Open();
            if (runtime_.audio.isSilent) Console.WriteLine("// no audio device opened: the raylib rows measure the silent device");
        }
        for (var i = 0; i < Voices; i++)
        {
            var source = new SceneObject("Voice" + i).AddComponent<AudioSource>();
            source.playOnStart = false;
            source.clip = i % 2 == 0 ? shot : loop;
            source.loop = i % 2 == 1;
            sources_.Add(source);
            if (play) source.Play();
        }
        runtime_.RunFrame();
    }

    // The runtime closes its device when it ends.
    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameSilent()
    {
        clock_!.Advance(1.0 / 60.0);
        runtime_!.RunFrame();
    }

    [Benchmark]
    public void FrameWith32Voices()
    {
        clock_!.Advance(1.0 / 60.0);
        runtime_!.RunFrame();
        // One-shots that ended start again, so every frame has all 32 voices.
        foreach (var source in sources_)
            if (!source.isPlaying) source.Play();
    }
}
