/*
 * Drives AudioSource through a headless host whose silent device advances playback by 0.25 seconds
 * per step. Source() builds a speaker object, the test calls Play, host_.Step moves time on, and
 * the checks read the source, its voice and the device's playingCount. Several tests depend on
 * exact step counts, so changing the frame delta or the clip length changes their expected times.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Audio sources in the headless host: a silent device that keeps time as a real one does.</summary>
public sealed class AudioSourceTests : IDisposable
{
    // Quarter seconds add up exactly, so clip ends land on whole frames.
    private readonly HeadlessHost host_ = new(frameDelta: 0.25);
    private readonly LogCapture log_ = new();
    /// <summary>
    /// One second is four steps of 0.25, so the clip ends on the fourth step after Play.
    /// </summary>
    private readonly AudioClip one_second_ = AudioClip.FromFile(TestWav.Tone(1.0), "a/beep.wav", "beep");

    public void Dispose()
    {
        host_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// A null clip means the one-second beep, so a test that wants no clip must clear it
    /// afterwards. With playOnStart off, nothing sounds until Play is called.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnStart = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.playOnStart = playOnStart;
        source.clip = clip ?? one_second_;
        return source;
    }

    [Fact]
    public void AOneShotPlaysForItsClipsLengthInRealTimeWhateverTheTimeScale()
    {
        var source = Source();
        Assert.True(host_.runtime.audio.isSilent);
        // Game time stands still from here on, so any progress of the clip comes from real time.
        host_.runtime.time.timeScale = 0;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        host_.Step(3);
        Assert.True(source.isPlaying);
        Assert.Equal(0.75f, source.time);
        // The fourth step reaches 1.0: the source stops and its time returns to 0 instead of
        // staying at the end.
        host_.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0, host_.runtime.audio.playingCount);
        log_.AssertClean();
    }

    [Fact]
    public void ALoopGoesRoundUntilStoppedAndStopGoesBackToTheStart()
    {
        var source = Source();
        source.loop = true;
        source.Play();
        // The clip is short, so it is looping that makes this voice a streamed one.
        Assert.True(source.voice!.streamed);
        host_.Step(5);
        Assert.True(source.isPlaying);
        // Five steps are 1.25 seconds, which wraps round the one-second clip to 0.25.
        Assert.Equal(0.25f, source.time);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        // A time set while stopped is where the next play starts.
        source.loop = false;
        source.time = 0.5f;
        source.Play();
        Assert.False(source.voice!.streamed);
        host_.Step();
        Assert.Equal(0.75f, source.time);
        host_.Step();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void OneClipPlaysInAVoiceOfItsOwnOnEverySourceAndPlayAgainRestarts()
    {
        var sources = new[] { Source(), Source(), Source(playOnStart: true) };
        sources[0].Play();
        host_.Step();
        sources[1].Play();
        Assert.Equal(3, host_.runtime.audio.playingCount);
        // The third source started by itself during the step and has not advanced yet, so it reads
        // 0 like the one played just now.
        Assert.Equal((0.25f, 0f, 0f), (sources[0].time, sources[1].time, sources[2].time));
        host_.Step(2);
        sources[0].Play();
        Assert.Equal(0f, sources[0].time);
        host_.Step(3);
        // The first source was restarted and stands at 0.75. The other two were at 0.5 and reached
        // their end on the second of these three steps.
        Assert.Equal((true, false, false), (sources[0].isPlaying, sources[1].isPlaying, sources[2].isPlaying));
    }

    [Fact]
    public void MuteAndVolumeReachTheDeviceWhileTheSoundKeepsPlaying()
    {
        var source = Source();
        source.volume = 0.4f;
        source.Play();
        Assert.Equal(0.4f, source.voice!.appliedVolume);
        source.mute = true;
        host_.Step();
        // Mute, set during playback, reaches the voice with the next step; the volume set before
        // Play was applied at once.
        Assert.Equal(0f, source.voice.appliedVolume);
        Assert.True(source.isPlaying);
        source.mute = false;
        source.volume = 7f;
        host_.Step();
        // A volume of 7 arrives at the device as 1.
        Assert.Equal(1f, source.voice.appliedVolume);
    }

    [Fact]
    public void LongClipsAreStreamedAndShortOnesDecodedWhole()
    {
        // The low sample rate keeps the generated file small; only its length matters here.
        var longClip = AudioClip.FromFile(TestWav.Tone(AudioSource.StreamAfterSeconds + 0.5, rate: 100), "a/long.wav", "long");
        var source = Source(longClip);
        source.Play();
        Assert.True(source.voice!.streamed);
        source.clip = one_second_;
        source.Play();
        Assert.False(source.voice!.streamed);
        // Playing the new clip released the streamed voice, otherwise two would be counted.
        Assert.Equal(1, host_.runtime.audio.playingCount);
    }

    [Fact]
    public void SwitchingOffOrDestroyingASourceStopsIt()
    {
        var off = Source();
        var gone = Source();
        off.Play();
        gone.Play();
        off.sceneObject.SetActive(false);
        // Deactivating stops the sound at once, while the destroyed object is checked only after a
        // step.
        Assert.False(off.isPlaying);
        SceneObject.Destroy(gone.sceneObject);
        host_.Step();
        Assert.Equal(0, host_.runtime.audio.playingCount);

        off.Play();
        Assert.False(off.isPlaying);
        Assert.Equal(new[] { "the audio source of 'Speaker' cannot play while it is disabled" }, log_.warnings);
    }

    [Fact]
    public void AClipThatCannotBePlayedSaysSoOnceAndStaysQuiet()
    {
        var source = Source(AudioClip.FromFile([1, 2, 3], "a/broken.wav", "broken"));
        source.Play();
        source.Play();
        Assert.False(source.isPlaying);
        // Play was called twice, yet the error may appear just once.
        log_.AssertSingle(EnumLogLevel.ERROR, "audio clip 'broken' cannot be played: not a RIFF/WAVE file");
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }
}
