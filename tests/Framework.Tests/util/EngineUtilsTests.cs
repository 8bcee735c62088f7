/*
 * Checks engine helpers for vector maths, animation clips, sequence bindings and scene object
 * trees. Each test has its own log tap and its own runtime on a manual clock, so frames and time
 * advance only when the test calls Step. AnimatorWith, Sequence and Tree build the objects the
 * tests work on. Tests of failing input also check the exact error text, because the helpers
 * report through the log and return a fallback value.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class EngineUtilsTests : IDisposable
{
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    [Fact]
    public void VectorConversionsPickTheNamedAxes()
    {
        // All components differ, so a mixed-up axis shows. The extra number fills the axis missing
        // from the name: (4, 5) with 9 becomes (4, 9, 5) for XZ and (4, 5, 9) for XY.
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), EngineUtils.ToVector2XY(v));
        Assert.Equal(new Vector2(1, 3), EngineUtils.ToVector2XZ(v));
        Assert.Equal(new Vector3(4, 9, 5), EngineUtils.ToVector3XZ(new Vector2(4, 5), 9));
        Assert.Equal(new Vector3(4, 5, 9), EngineUtils.ToVector3XY(new Vector2(4, 5), 9));
        log_.AssertClean();
    }

    /// <summary>
    /// A difference of about 0.000009 counts as equal and one of about 0.00002 does not; -0 equals
    /// 0. In the second row only z differs, so the 3D check fails while the 2D check must still
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 1.000009f, 2f, 3f, true)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3.00002f, false)]
    [InlineData(0f, 0f, 0f, 0f, -0f, 0f, true)]
    public void VectorEqualityIsComponentWiseFloatEqual(float ax, float ay, float az, float bx, float by, float bz, bool equal)
    {
        Assert.Equal(equal, EngineUtils.Vector3Equal(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
        // Vector2Equal has no expected column of its own; its result is derived here from the
        // scalar comparison of x and y.
        var xyEqual = NumberUtil.FloatEqual(ax, bx) && NumberUtil.FloatEqual(ay, by);
        Assert.Equal(xyEqual, EngineUtils.Vector2Equal(new Vector2(ax, ay), new Vector2(bx, by)));
    }

    /// <summary>
    /// Height is dropped before measuring: (1, 5, 0) and (0, -3, 1) become the ground directions +x
    /// and +z, which are 90 degrees apart. Vector length does not matter, as (1, 0, 1) against (1,
    /// 0, 0) gives 45. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 0f, 0f, -3f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, 2f, 7f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 1f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 90f)]     // no ground-plane part: treated as zero, not NaN
    public void GroundPlaneAngleIsUnsignedDegrees(float fx, float fy, float fz, float tx, float ty, float tz, float deg) =>
        Assert.Equal(deg, EngineUtils.GetVector3DegXZ(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);

    [Fact]
    public void RotateDegTurnsCounterClockwiseByRadians()
    {
        // The angle is in radians despite the method's name: pi/2 turns +x into +y. The comparison
        // needs a tolerance because the cosine of a float pi/2 is not exactly 0.
        var r = EngineUtils.RotateDeg(new Vector2(1, 0), MathF.PI / 2);
        Assert.True(EngineUtils.Vector2Equal(new Vector2(0, 1), r), r.ToString());
    }

    /// <summary>
    /// The axis is the local +y and local x grows to its right. In the first row the offset is (3,
    /// 4) - (1, 1) = (2, 3), and heading +y leaves it unchanged; the heading's length of 5 does not
    /// scale it. In the second row the heading is +x, whose right side is -y, so the offset (0, 2)
    /// becomes (-2, 0).
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 1f, 1f, 0f, 5f, 2f, 3f)]      // heading +y: x to the right
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f, -2f, 0f)]     // heading +x: +y lies to the left
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, -1f, 0f)]    // heading -y: +x lies to the left
    public void ToLocalPosUsesYAxisAndItsRightHandSide(float tx, float ty, float ox, float oy, float ax, float ay, float lx, float ly)
    {
        var local = EngineUtils.ToLocalPos(new Vector2(tx, ty), new Vector2(ox, oy), new Vector2(ax, ay));
        Assert.True(EngineUtils.Vector2Equal(new Vector2(lx, ly), local), local.ToString());
        // Left means a negative local x. The z values 99, -7 and 123 are noise that must not
        // affect the answer.
        Assert.Equal(lx < 0, EngineUtils.IsAtLeftSide(new Vector3(tx, ty, 99), new Vector3(ox, oy, -7), new Vector3(ax, ay, 123)));
        Assert.Equal(lx < 0, EngineUtils.IsAtLeftSide(new Vector2(tx, ty), new Vector2(ox, oy), new Vector3(ax, ay, 0)));
    }

    /// <summary>
    /// Builds a scene object with an animator that holds the given clips. The object name matters
    /// to callers because it appears in the error text of GetAnimLength.
    /// </summary>
    private static ClipAnimator AnimatorWith(string objName, params AnimClip[] clips)
    {
        var so = new SceneObject(objName);
        var anim = so.AddComponent<ClipAnimator>();
        anim.clipSet = new AnimClipSet { clips = clips.ToList() };
        return anim;
    }

    [Fact]
    public void ClipLookupsByNameAndPrefix()
    {
        var anim = AnimatorWith("hero", new AnimClip("idle", 1.5f), new AnimClip("attack_1", 0.8f), new AnimClip("attack_2", 0.9f));

        // Lookup by clip name needs the full name, so "attack" finds nothing and a missing clip
        // has length 0. GetAnimLength accepts a prefix instead: "attack" gives the 0.8 of
        // attack_1, not the 0.9 of attack_2 or the default 3.
        Assert.Equal("attack_1", EngineUtils.GetAnimationClip(anim, "attack_1")?.name);
        Assert.Null(EngineUtils.GetAnimationClip(anim, "attack"));
        Assert.Equal(1.5f, EngineUtils.GetAnimationClipLength(anim, "idle"));
        Assert.Equal(0f, EngineUtils.GetAnimationClipLength(anim, "run"));
        Assert.Equal(0.8f, EngineUtils.GetAnimLength(anim, "attack", 3f));
        log_.AssertClean();
    }

    [Fact]
    public void AnimLengthWithoutMatchLogsAndGivesTheDefault()
    {
        var anim = AnimatorWith("hero", new AnimClip("idle", 1.5f));

        // With no clip starting with "die" the caller's default comes back, and one error names
        // both the object and the prefix.
        Assert.Equal(3f, EngineUtils.GetAnimLength(anim, "die", 3f));

        log_.AssertSingle(EnumLogLevel.ERROR, "GetAnimLength failed hero anim: die");
    }

    [Fact]
    public void AnimEndEventIsAddedOnceAndHoldsTheLastFrame()
    {
        var clip = new AnimClip("open", 2f);
        // This event has the same function name but another parameter. It must not be taken for
        // the end event, so the string parameter is what tells events apart.
        clip.AddEvent(new AnimClipEvent(0.5f, "AnimEvent", "Other"));

        EngineUtils.AddAnimEndEvent(clip, "OpenComplete", 0.1f);
        // The repeated call is ignored, including its new delay: the event stays at 2 + 0.1 = 2.1
        // s and does not move to 2.5 s.
        EngineUtils.AddAnimEndEvent(clip, "OpenComplete", 0.5f);

        var ends = clip.events.Where(e => e.stringParameter == "OpenComplete").ToList();
        Assert.Single(ends);
        Assert.Equal(2.1f, ends[0].time);
        Assert.Equal("AnimEvent", ends[0].functionName);
        // The event lies beyond the clip's 2 s, so the clip is set to hold its last frame rather
        // than stop at its end.
        Assert.Equal(EnumAnimWrap.HOLD_LAST, clip.wrapMode);
    }

    /// <summary>
    /// Records the events a clip sends. The method has to be called AnimEvent, since events reach
    /// it by their function name and pass their string parameter.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public readonly List<string> received = new();
        public void AnimEvent(string name) => received.Add(name);
    }

    [Fact]
    public void AnimEndEventFiresAfterTheEndOfAPlayingClip()
    {
        var clip = new AnimClip("close", 1f);
        EngineUtils.AddAnimEndEvent(clip, "CloseComplete", 0.2f);
        var anim = AnimatorWith("panel", clip);
        var receiver = anim.sceneObject.AddComponent<EventReceiver>();
        anim.Play("close");

        // The event is due at 1 + 0.2 = 1.2 s. Eleven steps reach only 1.1 s, and two more reach
        // 1.3 s, which clears the mark even if the sum of the 0.1 s steps is slightly off. Twenty
        // further steps show that holding the last frame does not fire it again.
        runtime_.Step(frames: 11, delta: 0.1);   // 1.1 s
        Assert.Empty(receiver.received);
        runtime_.Step(frames: 2, delta: 0.1);
        Assert.Equal(new[] { "CloseComplete" }, receiver.received);
        runtime_.Step(frames: 20, delta: 0.1);
        Assert.Single(receiver.received);
        log_.AssertClean();
    }

    /// <summary>
    /// The two animation tracks share both name and output name, so a helper that stops at the
    /// first match is caught. The unrelated track sits between them in the list.
    /// </summary>
    private static (SequenceDirector director, SequenceAnimationTrack a, SequenceAnimationTrack b, SequenceTrack other) Sequence()
    {
        var a = new SequenceAnimationTrack("Hero", "HeroOut");
        var b = new SequenceAnimationTrack("Hero", "HeroOut");
        var other = new SequenceTrack("Camera", "CameraOut");
        var director = new SceneObject("cutscene").AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { name = "intro", tracks = { a, other, b } };
        return (director, a, b, other);
    }

    [Fact]
    public void BindingByOutputNameReachesEveryMatchingTrack()
    {
        var (director, a, b, other) = Sequence();
        var target = new SceneObject("actor");

        // Both matching tracks are returned in sequence order, and SetSequenceBinding must then
        // bind the target to each of them.
        Assert.Equal(new SequenceTrack[] { a, b }, EngineUtils.GetSequenceBindingKey(director, "HeroOut"));
        EngineUtils.SetSequenceBinding(director, "HeroOut", target, true);

        Assert.Same(target, director.GetBinding(a));
        Assert.Same(target, director.GetBinding(b));
        Assert.Null(director.GetBinding(other));
        log_.AssertClean();
    }

    [Fact]
    public void BindingAMissingOutputFailsOnlyWhenAsked()
    {
        var (director, _, _, _) = Sequence();

        // The last argument decides what a missing output does: false passes silently, true throws
        // with the name in the message.
        EngineUtils.SetSequenceBinding(director, "Nobody", new object(), false);
        var e = Assert.Throws<KeyNotFoundException>(() => EngineUtils.SetSequenceBinding(director, "Nobody", new object(), true));

        Assert.Equal("The given key \"Nobody\" was not find in the timeline.", e.Message);
        // This director never got a sequence; the lookup gives an empty result instead of failing.
        Assert.Empty(EngineUtils.GetSequenceBindingKey(new SceneObject("empty").AddComponent<SequenceDirector>(), "HeroOut"));
    }

    /// <summary>
    /// A clip is swapped only if its track is named "Hero" and the clip itself is named "move". The
    /// "wave" clip on the same track and the "move" clip on the Villain track therefore keep walk.
    /// </summary>
    [Fact]
    public void ChangingASequenceClipSwapsOnlyMatchingClipsOfNamedAnimationTracks()
    {
        var (director, a, b, _) = Sequence();
        var walk = new AnimClip("walk", 1f);
        var run = new AnimClip("run", 1f);
        a.clips.Add(new SequenceClip("move", walk));
        a.clips.Add(new SequenceClip("wave", walk, 1f));
        b.clips.Add(new SequenceClip("move", walk));
        var elsewhere = new SequenceAnimationTrack("Villain", "VillainOut") { clips = { new SequenceClip("move", walk) } };
        director.sequence!.tracks.Add(elsewhere);

        EngineUtils.ChangeSequenceAnimationClip(director, "Hero", "move", run);

        Assert.Same(run, a.clips[0].animation);
        Assert.Same(walk, a.clips[1].animation);
        Assert.Same(run, b.clips[0].animation);
        Assert.Same(walk, elsewhere.clips[0].animation);
    }

    private static SceneObject Tree()
    {
        // root / a / (a1, a2 / deep), b
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.transform.SetParent(root.transform);
        var a1 = new SceneObject("a1");
        a1.transform.SetParent(a.transform);
        var a2 = new SceneObject("a2");
        a2.transform.SetParent(a.transform);
        var deep = new SceneObject("deep");
        deep.transform.SetParent(a2.transform);
        var b = new SceneObject("b");
        b.transform.SetParent(root.transform);
        return root;
    }

    /// <summary>
    /// The parent's own name is left out of the path. A null parent means the path starts at the
    /// topmost object, root included, and a null child gives null.
    /// </summary>
    [Fact]
    public void FullNameFromParentJoinsNamesBelowTheParent()
    {
        var root = Tree();
        var deep = root.Find("a/a2/deep")!;

        Assert.Equal("a/a2/deep", EngineUtils.GetFullNameFromParent(deep.transform, root.transform));
        Assert.Equal("deep", EngineUtils.GetFullNameFromParent(deep.transform, root.Find("a/a2")!.transform));
        Assert.Equal("root/a/a2/deep", EngineUtils.GetFullNameFromParent(deep.transform, null));
        Assert.Null(EngineUtils.GetFullNameFromParent(null, root.transform));
        log_.AssertClean();
    }

    [Fact]
    public void FullNameFromAStrangerLogsAndGivesTheOwnName()
    {
        var root = Tree();

        // As b is no ancestor of deep, the result is just the object's own name, not a path up to
        // the root.
        var name = EngineUtils.GetFullNameFromParent(root.Find("a/a2/deep")!.transform, root.Find("b")!.transform);

        Assert.Equal("deep", name);
        log_.AssertSingle(EnumLogLevel.ERROR, "attach point deep not the b child.");
    }

    /// <summary>
    /// Walks the path in the target and copies from the source only the steps that are missing.
    /// Here the target already has a, which is reused as it is, while a2 is cloned with its
    /// placement, components and children.
    /// </summary>
    [Fact]
    public void CreateSameChildCopiesMissingStepsWithPlacementAndSubtree()
    {
        var source = Tree();
        var a2 = source.Find("a/a2")!;
        a2.transform.localPosition = new Vector3(1, 2, 3);
        a2.transform.localScale = new Vector3(2, 2, 2);
        a2.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        a2.AddComponent<StringMap>().Set("k", "v");
        var target = new SceneObject("target");
        var existingA = new SceneObject("a");
        existingA.transform.SetParent(target.transform);

        var reached = EngineUtils.CreateSameChild(target.transform, source.transform, "a/a2");

        Assert.Same(existingA.transform, target.transform.Find("a"));
        Assert.Equal(1, target.transform.Find("a")!.childCount);      // a1 was not on the path
        var copy = target.Find("a/a2")!;
        Assert.Same(copy.transform, reached);
        Assert.NotSame(a2, copy);
        Assert.Equal("a2", copy.name);
        Assert.Equal(a2.transform.localPosition, copy.transform.localPosition);
        Assert.Equal(a2.transform.localScale, copy.transform.localScale);
        // The dot product of two unit quaternions is close to 1 when they describe the same
        // rotation, which avoids comparing floats exactly.
        Assert.True(Quaternion.Dot(a2.transform.localRotation, copy.transform.localRotation) > 0.9999f);
        Assert.NotNull(copy.Find("deep"));
        Assert.Equal("v", copy.GetComponent<StringMap>()!.Get("k"));
        log_.AssertClean();
    }

    /// <summary>
    /// Steps are created one at a time, so a already exists when zz turns out to be missing from
    /// the source. The call then returns null and logs both the full path and the failing step, but
    /// a stays in the target.
    /// </summary>
    [Fact]
    public void CreateSameChildStopsWhereTheSourceEnds()
    {
        var source = Tree();
        var target = new SceneObject("target");

        Assert.Null(EngineUtils.CreateSameChild(target.transform, source.transform, "a/zz/deep"));

        Assert.NotNull(target.Find("a"));
        Assert.Null(target.Find("a/zz"));
        log_.AssertSingle(EnumLogLevel.ERROR, "CreateSameChild failed: copy from object not have the child a/zz/deep Node:zz");
    }

    [Fact]
    public void DestroyAllChildEmptiesTheObject()
    {
        var root = Tree();
        // The references are taken beforehand because the children cannot be found through root
        // once they are gone.
        var a = root.Find("a")!;
        var b = root.Find("b")!;

        EngineUtils.DestroyAllChild(root.transform);
        runtime_.Step();

        Assert.Equal(0, root.transform.childCount);
        // The variables still hold C# references, so IsNull is what tells that the objects were
        // destroyed. The parent itself must survive.
        Assert.True(a.IsNull() && b.IsNull());
        Assert.False(root.IsNull());
    }
}
