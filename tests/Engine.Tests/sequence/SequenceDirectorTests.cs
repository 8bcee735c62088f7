/*
 * Checks two rules of SequenceDirector: track bindings are kept per director even when the
 * sequence asset is shared, and playback stops by itself once the last clip has ended. Each test
 * builds its sequence in memory, and the runtime's manual clock moves only when a test steps it.
 */
using engine;
using Xunit;

namespace tests;

public sealed class SequenceDirectorTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose() => runtime_.Dispose();

    [Fact]
    public void BindingsBelongToTheDirectorNotTheSharedSequence()
    {
        var track = new SequenceAnimationTrack("Hero", "HeroOut");
        var sequence = new SequenceAsset { tracks = { track } };
        var first = new SceneObject("one").AddComponent<SequenceDirector>();
        var second = new SceneObject("two").AddComponent<SequenceDirector>();
        first.sequence = second.sequence = sequence;

        first.SetBinding(track, "a");
        second.SetBinding(track, "b");

        Assert.Equal("a", first.GetBinding(track));
        Assert.Equal("b", second.GetBinding(track));
        first.ClearBinding(track);
        Assert.Null(first.GetBinding(track));
    }

    [Fact]
    public void PlayRunsUntilTheLastClipEnds()
    {
        var track = new SequenceAnimationTrack("Hero")
        {
            clips = { new SequenceClip("a", new AnimClip("a", 1f)), new SequenceClip("b", new AnimClip("b", 0.5f), 1f) },
        };
        var director = new SceneObject("cut").AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { tracks = { track, new SequenceTrack("Camera") } };
        // The second clip starts at 1 and lasts 0.5, so the sequence ends at 1.5. The Camera track
        // has no clips and adds nothing.
        Assert.Equal(1.5f, director.sequence.duration);
        Assert.Equal("Hero", track.streamName);

        director.Play();
        // Fourteen steps reach 1.4, still short of 1.5; the two further steps reach 1.6 and pass
        // the end.
        runtime_.Step(frames: 14, delta: 0.1);
        Assert.True(director.isPlaying);
        runtime_.Step(frames: 2, delta: 0.1);
        Assert.False(director.isPlaying);
    }
}
