using System.Diagnostics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// Plays through the real audio device that opens with the window. Without a sound card, ALSA is
/// pointed at a device that plays into nothing (.ci/run sets ALSA_CONFIG_PATH to .ci/alsa-null.conf);
/// OSTRUM_REQUIRE_AUDIO=1, as CI sets it, makes a missing device a failure rather than a note.
/// </summary>
public class AudioDeviceWindowTests(ITestOutputHelper output)
{
    private const float ClipSeconds = 0.4f;

    /// <summary>Drives the test from inside the window's frame loop: the one-shot first, then the loop alone.</summary>
    private sealed class Player : Component
    {
        // Frames the loop plays before it is stopped: half a second at the window's pace.
        private const int LoopFrames = 30;

        public AudioClip click = null!;
        public AudioClip music = null!;
        public readonly Stopwatch watch = new();
        public bool silent;
        public double endedAfter = -1;
        public float soundPeak;
        public float loopPeak;
        public bool loopOnDevice;
        public long loopFed;
        private AudioSource? sound_;
        private AudioSource? loop_;
        private int frames_;
        private int loop_frames_;

        protected override void OnUpdate()
        {
            var runtime = sceneObject.scene!.runtime;
            if (++frames_ == 1)
            {
                silent = runtime.audio.isSilent;
                if (silent)
                {
                    runtime.Quit();
                    return;
                }
                ((RaylibAudioDevice)runtime.audio).StartMeter();
                RaylibAudioDevice.TakePeak();
                sound_ = Speaker(click);
                loop_ = Speaker(music);
                loop_.loop = true;
                loop_.volume = 0.5f;
                sound_.Play();
                watch.Start();
            }
            else if (endedAfter < 0 && !sound_!.isPlaying)
            {
                endedAfter = watch.Elapsed.TotalSeconds;
                soundPeak = RaylibAudioDevice.TakePeak();
                loop_!.Play();
            }
            else if (endedAfter >= 0)
            {
                var stream = (RaylibStreamVoice)loop_!.voice!;
                loopOnDevice |= stream.deviceIsPlaying;
                loopFed = stream.fedFrames;
                if (++loop_frames_ == LoopFrames)
                {
                    loopPeak = RaylibAudioDevice.TakePeak();
                    loop_.Stop();
                    runtime.Quit();
                }
            }
            // A broken device never ends the sound; the run ends here and fails below.
            if (frames_ == 900) runtime.Quit();
        }

        private AudioSource Speaker(AudioClip clip)
        {
            var source = sceneObject.AddComponent<AudioSource>();
            source.playOnStart = false;
            source.clip = clip;
            return source;
        }
    }

    [Fact]
    public void AOneShotAndAStreamedLoopPlayThroughTheDeviceAndTheOneShotEndsAfterItsLength()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        var player = new Player
        {
            click = AudioClip.FromFile(TestWav.Tone(ClipSeconds, rate: 22050, channels: 2), "a/click.wav", "click"),
            music = AudioClip.FromFile(File.ReadAllBytes(Path.Combine(Repo.root, "tests/Engine.Tests/audio/tone.ogg")), "a/tone.ogg", "tone"),
        };
        var code = WindowHost.Run(new WindowHostOptions { width = 160, height = 120, title = "audio" }, _ =>
            new SceneObject("Player").Attach(player));

        Assert.Equal(0, code);
        if (player.silent)
        {
            Assert.False(Environment.GetEnvironmentVariable("OSTRUM_REQUIRE_AUDIO") == "1",
                "no audio device opened but OSTRUM_REQUIRE_AUDIO=1: " + string.Join("; ", log.messages));
            output.WriteLine("skipped: no audio device (ALSA_CONFIG_PATH=.ci/alsa-null.conf gives one that plays into nothing)");
            return;
        }
        Assert.InRange(player.endedAfter, ClipSeconds - 0.05, 10);
        // The tone peaks at 0.37 and the loop at 0.4 played at half volume; the mix puts both in the
        // middle at constant power (x0.71), so 0.26 and 0.14 reach the output.
        Assert.InRange(player.soundPeak, 0.2f, 0.32f);
        Assert.True(player.loopOnDevice, "the device did not play the stream");
        Assert.True(player.loopFed > 0, "no samples were fed to the stream");
        Assert.InRange(player.loopPeak, 0.1f, 0.18f);
        log.AssertClean();
    }
}
