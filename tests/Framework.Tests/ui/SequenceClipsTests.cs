/*
 * Plays small sequences on a stepped runtime and checks what the clips do to scene objects and
 * what the clip replacers do to animation tracks. The control-clip tests build a director with
 * Director, add one clip component to its "Rig" child, then use Play to stop at a chosen moment of
 * the 0.5 s to 1.5 s clip. The replacer tests need no playback: Heroes builds the tracks, and the
 * assertions read the animation held by their clips before and after Replace and Revert. The tests
 * reach the runtime through the world_ field, which Dispose tears down.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The control-clip components played by a director, and swapping the animation clips of named tracks.</summary>
public sealed class SequenceClipsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own
    /// runtime. UiWorld also sets static state such as the screen size, the input queues and the
    /// logger, which is why Dispose has to run even for tests that never touch the UI.
    /// </summary>
    private readonly UiWorld world_ = new();

    public void Dispose() => world_.Dispose();

    /// <summary>A director whose one control clip, from 0.5 s for 1 s, drives the components of its child "Rig".</summary>
    private SequenceDirector Director(out SceneObject rig)
    {
        var director = new SceneObject("Cut").AddComponent<SequenceDirector>();
        // The clip finds its object by the name "Rig", and that child is created only after the
        // sequence is assigned. This works because playback starts later, once the caller has
        // added its component to rig.
        director.sequence = new SequenceAsset
        {
            tracks = { new SequenceTrack("Controls") { clips = { new SequenceClip("rig", new SequenceControlClip { target = "Rig" }, 0.5f, 1) } } },
        };
        rig = new SceneObject("Rig");
        rig.transform.SetParent(director.transform);
        return director;
    }

    /// <summary>
    /// Starts playback and advances it in quarter-second frames, so 0.5 gives two frames and 2
    /// gives eight. The cast drops any remainder, so pass multiples of 0.25. Quarters are exact in
    /// binary, which lets the time land precisely on the clip's edges at 0.5 and 1.5.
    /// </summary>
    private void Play(SequenceDirector director, double seconds)
    {
        director.Play();
        world_.runtime.Step(frames: (int)(seconds / 0.25), delta: 0.25);
    }

    [Theory]
    [InlineData("", "END", new string[0], new[] { "END" })]
    [InlineData("GO", "", new[] { "GO" }, new[] { "GO" })]
    [InlineData("GO", "END", new[] { "GO" }, new[] { "GO", "END" })]
    // What was heard by the start, and by the stop.
    public void ASendEventClipPublishesItsNamedEventsAtStartAndStop(string start, string stop, string[] afterStart, string[] afterStop)
    {
        var director = Director(out var rig);
        var clip = rig.AddComponent<SequenceSendEventClip>();
        clip.startEvent = start;
        clip.stopEvent = stop;
        var heard = new List<string>();
        // ToList matters: Select is lazy, so without it nothing would be subscribed until the
        // finally block enumerated the receipts. SEventSystem.Instance is shared beyond this test,
        // hence the unsubscribing even when an assertion fails.
        var receipts = new[] { "GO", "END", "" }.Select(n => SEventSystem.Instance.Subscribe(n, () => heard.Add(n))).ToList();
        try
        {
            Play(director, 0.5);
            Assert.Equal(afterStart, heard);
            // Four more frames take the time from 0.5 to 1.5, exactly the clip's end, where the
            // stop has already been handled. The list is cumulative, so afterStop repeats what was
            // heard at the start.
            world_.runtime.Step(frames: 4, delta: 0.25);
            Assert.Equal(afterStop, heard);
        }
        finally
        {
            foreach (var r in receipts) SEventSystem.Instance.Unsubscribe(r);
        }
    }

    [Fact]
    public void AChangeParentClipMovesItsObjectWhileActiveAndDoesSoAgainWhenPlayedTwice()
    {
        var director = Director(out var rig);
        var home = new SceneObject("Home");
        var hand = new SceneObject("Hand");
        hand.transform.localPosition = new Vector3(5, 0, 0);
        var prop = new SceneObject("Prop");
        prop.transform.SetParent(home.transform);
        prop.transform.localPosition = new Vector3(1, 2, 3);
        var clip = rig.AddComponent<SequenceChangeParentClip>();
        clip.from_ = prop.transform;
        clip.to_ = hand.transform;

        // The second round checks that the first left nothing behind that blocks a replay: the
        // clip must find its start state again and return the prop to Home once more.
        for (var round = 0; round < 2; round++)
        {
            Play(director, 0.5);
            Assert.Same(hand.transform, prop.transform.parent);
            Assert.Equal(Vector3.Zero, prop.transform.localPosition);
            world_.runtime.Step(frames: 4, delta: 0.25);
            Assert.Same(home.transform, prop.transform.parent);
            // The prop began at (1, 2, 3) under Home but comes back at zero: the stop restores the
            // parent, not the earlier local position.
            Assert.Equal(Vector3.Zero, prop.transform.localPosition);
        }

        // Without a new parent the start does nothing, and so does the stop.
        clip.to_ = null;
        prop.transform.SetParent(null);
        // Eight frames pass both edges of the clip, so the start and the stop are each exercised
        // with no target set.
        Play(director, 2);
        Assert.Null(prop.transform.parent);
        Assert.Same(prop.transform, clip.from_);
    }

    /// <summary>
    /// With isIdentify off, reparenting keeps the world position instead of zeroing the local one.
    /// The hand stands at x = 5, so the prop must end with a local x of -4 to remain at (1, 2, 3).
    /// </summary>
    [Fact]
    public void WithoutIdentifyTheObjectKeepsWhereItStands()
    {
        var director = Director(out var rig);
        var hand = new SceneObject("Hand");
        hand.transform.localPosition = new Vector3(5, 0, 0);
        var prop = new SceneObject("Prop");
        prop.transform.localPosition = new Vector3(1, 2, 3);
        var clip = rig.AddComponent<SequenceChangeParentClip>();
        (clip.from_, clip.to_, clip.isIdentify) = (prop.transform, hand.transform, false);

        Play(director, 0.5);
        Assert.Same(hand.transform, prop.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), prop.transform.position);
    }

    /// <summary>
    /// Follows one gem through repeated playbacks, so the order of the steps matters: each stage
    /// starts from the parent that the previous one left. The point is looked up by key in the map,
    /// here "CROWN", and the gem then sits at the zero position of that transform.
    /// </summary>
    [Fact]
    public void AnAttachClipPutsItsObjectOnTheAttachPointUntilStoppedOrDisabled()
    {
        var director = Director(out var rig);
        var model = new SceneObject("Model");
        var crown = new SceneObject("Crown");
        crown.transform.SetParent(model.transform);
        var map = model.AddComponent<AttachPointMap>();
        map.attach_points.Add(new AttachPoint("CROWN", crown.transform));
        var home = new SceneObject("Home");
        var gem = new SceneObject("Gem");
        gem.transform.SetParent(home.transform);
        gem.transform.localPosition = new Vector3(0, -50, 0);
        var clip = rig.AddComponent<SequenceAttachObjectClip>();
        (clip.map, clip.attachObj, clip.toParentKey) = (map, gem.transform, "CROWN");

        // The clip's stop leaves the object where it is; Stop() brings it back.
        Play(director, 2);
        Assert.False(director.isPlaying);
        Assert.Same(crown.transform, gem.transform.parent);
        Assert.Equal(Vector3.Zero, gem.transform.localPosition);
        clip.Stop();
        Assert.Same(home.transform, gem.transform.parent);

        // Played again it attaches again, and disabling the component brings it back.
        Play(director, 1);
        // One second of playback is inside the clip, so here the component is disabled while the
        // clip is still active, unlike the first stage, where playback had finished.
        Assert.Same(crown.transform, gem.transform.parent);
        clip.enabled = false;
        Assert.Same(home.transform, gem.transform.parent);

        // An object moved elsewhere in between stays there; a key the map lacks attaches nothing.
        clip.enabled = true;
        Play(director, 1);
        var other = new SceneObject("Other");
        // Stop returns the object only if it still hangs where the clip put it. Moving it to Other
        // first shows that a later parent chosen by other code is not overwritten.
        gem.transform.SetParent(other.transform);
        clip.Stop();
        Assert.Same(other.transform, gem.transform.parent);
        clip.toParentKey = "HAND";
        Play(director, 1);
        Assert.Same(other.transform, gem.transform.parent);
        // The unknown key "HAND" must also go unlogged, since a warning or error would show up
        // here.
        world_.log.AssertClean();
    }

    /// <summary>
    /// Builds two animation tracks that share "Hero" as the target of a replacer, though the second
    /// is itself named "HeroShadow". Between them lies a plain SequenceTrack of that name, which a
    /// replacer has to pass over. The "walk" and "wave" clips hold the same AnimClip, so a swap
    /// that matched by animation rather than by clip name would wrongly change both.
    /// </summary>
    private static (SequenceDirector director, SequenceAnimationTrack a, SequenceAnimationTrack b) Heroes(AnimClip walk)
    {
        var a = new SequenceAnimationTrack("Hero") { clips = { new SequenceClip("walk", walk), new SequenceClip("wave", walk, 1) } };
        var b = new SequenceAnimationTrack("HeroShadow", "Hero") { clips = { new SequenceClip("walk", walk) } };
        var director = new SceneObject("Cut").AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { tracks = { a, new SequenceTrack("Hero"), b } };
        return (director, a, b);
    }

    [Fact]
    public void ATrackReplacerSwapsTheNamedClipsOfEveryOutputOnceAndSwapsThemBack()
    {
        var (walk, run) = (new AnimClip("walk", 1), new AnimClip("run", 1));
        var (director, a, b) = Heroes(walk);
        var replacer = new SequenceTrackClipReplacer(director, "Hero");
        replacer.AddReplaceClip("walk", run);

        // Reverting before any Replace must leave the clips alone, as there is nothing remembered
        // to put back.
        replacer.Revert();
        Assert.Same(walk, a.clips[0].animation);
        replacer.Replace();
        // The second Replace must not record run as the animation to restore. If it did, the
        // Revert below would bring back run instead of walk.
        replacer.Replace();
        // Only the clips named "walk" change, one in each animation track; "wave" keeps its
        // animation.
        Assert.Equal(new[] { run, walk, run }, new[] { a.clips[0].animation, a.clips[1].animation, b.clips[0].animation });
        Assert.True(replacer.isReplaced);

        replacer.Revert();
        Assert.Equal(new[] { walk, walk, walk }, new[] { a.clips[0].animation, a.clips[1].animation, b.clips[0].animation });
        replacer.Revert();
        Assert.False(replacer.isReplaced);

        // A track name no output has changes nothing.
        var none = new SequenceTrackClipReplacer(director, "Villain");
        none.AddReplaceClip("walk", run);
        none.Replace();
        Assert.False(none.isReplaced);
        Assert.Same(walk, a.clips[0].animation);
    }

    [Fact]
    public void ADirectorReplacerGroupsChangesByTrackWarnsOfATwiceNamedClipAndForgetsAllOnClear()
    {
        var (walk, run, jump) = (new AnimClip("walk", 1), new AnimClip("run", 1), new AnimClip("jump", 1));
        var (director, a, _) = Heroes(walk);
        var replacer = new SequenceDirectorClipReplacer(director);
        replacer.AddChange("Hero", "walk", run);
        replacer.AddChange("Hero", "wave", jump);
        // A second change for the same track and clip name is refused with a warning and the first
        // one stands, which is why the first clip becomes run and not jump below.
        replacer.AddChange("Hero", "walk", jump);
        Assert.Equal("[Warn]:replace clip alreay exist walk", Assert.Single(world_.log.warnings));

        replacer.Replace();
        Assert.Equal(new[] { run, jump }, new[] { a.clips[0].animation, a.clips[1].animation });
        replacer.Revert();
        Assert.Equal(new[] { walk, walk }, new[] { a.clips[0].animation, a.clips[1].animation });

        replacer.Clear();
        // Clear drops the registered changes, so this Replace has nothing to apply. It is called
        // after Revert, with the original animations already back in place.
        replacer.Replace();
        Assert.Same(walk, a.clips[0].animation);
    }
}
