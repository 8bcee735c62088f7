/*
 * Runs tweens frame by frame on a manual clock and checks their values, completion callbacks,
 * killing, time scaling and sequences. A tween made through Tweens is advanced by the runtime's
 * steps, so nothing moves until a test calls Step. Step counts are chosen to stop partway, just
 * before the end, or on it. Most tests set a linear ease so that the expected value is simple
 * proportion.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Seconds per step, so a 0.1 second tween takes ten steps.
    /// </summary>
    private const double Frame = 0.01;
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// The log capture outlives the runtime, so messages logged during its shutdown are still
    /// captured.
    /// </summary>
    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private void Step(int frames = 1) => runtime_.Step(frames, Frame);

    [Fact]
    public void ScaleTweenFollowsItsEaseFromTheFrameItWasMadeAndCompletesOnce()
    {
        var t = new SceneObject("Box").transform;
        var done = 0;
        Tweens.Scale(t, new Vector3(3), 0.1f).SetEase(EnumEase.QUAD_IN).OnComplete(() => done++);
        Step(5);   // 0.05 s of 0.1: quadratic-in gives a quarter of the way
        // The scale goes from 1 to 3, and a quarter of that 2 added to 1 gives 1.5.
        Assert.Equal(1.5f, t.localScale.X, 3);
        // Nine steps in all, 0.09 seconds: the callback must not come a frame early.
        Step(4);
        Assert.Equal(0, done);
        Step();
        Assert.Equal(new Vector3(3), t.localScale);
        Assert.Equal(1, done);
        Step(5);
        Assert.Equal(1, done);
        // A finished tween is removed from the runtime, so it neither costs time nor completes
        // again.
        Assert.Equal(0, runtime_.tweens.count);
        log_.AssertClean();
    }

    [Fact]
    public void MoveTakesItsStartWhenItFirstRunsAndAStalledFrameJumpsToTheEnd()
    {
        var t = new SceneObject("Mover").transform;
        var tween = Tweens.Move(t, new Vector3(10, 0, 0), 0.2f).SetEase(EnumEase.LINEAR);
        // Placed after the tween was made but before it first ran: the tween starts from here.
        t.position = new Vector3(2, 0, 0);
        Step(10);
        // Half of the 0.2 seconds has run, so x is halfway from 2 to 10. Had the start been taken
        // when the tween was made, it would be 5.
        Assert.Equal(6f, t.position.X, 3);
        runtime_.Step(1, 5.0);   // a long stall counts as at most a third of a second of game time
        Assert.Equal(10f, t.position.X);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsPausedAndScaledOnesWait()
    {
        var scaled = new SceneObject("Scaled").transform;
        var real = new SceneObject("Real").transform;
        runtime_.time.timeScale = 0;
        Tweens.MoveLocal(scaled, Vector3.One, 0.1f);
        Tweens.MoveLocal(real, Vector3.One, 0.1f).SetUnscaled();
        // Twenty steps are 0.2 seconds of real time, enough to finish the unscaled tween, while
        // scaled time stands still at scale 0.
        Step(20);
        Assert.Equal(Vector3.Zero, scaled.localPosition);
        Assert.Equal(Vector3.One, real.localPosition);
        runtime_.time.timeScale = 2;
        // At double speed five steps count as 0.1 seconds, exactly the tween's length, so the time
        // spent paused was not counted.
        Step(5);
        Assert.Equal(Vector3.One, scaled.localPosition);
    }

    [Fact]
    public void KillStopsInPlaceOrJumpsToTheEndAndKillByTargetLeavesOthers()
    {
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B").transform;
        var completed = new List<string>();
        var ta = Tweens.Scale(a, new Vector3(2), 1f).SetEase(EnumEase.LINEAR).OnComplete(() => completed.Add("a"));
        Tweens.Scale(b, new Vector3(2), 1f).SetEase(EnumEase.LINEAR).OnComplete(() => completed.Add("b"));
        var ma = Tweens.MoveLocal(a, Vector3.One, 1f);
        Step(50);
        ta.Kill();
        Step(10);
        // Killed at half of its run, the scale stays at 1.5 through the ten steps that follow.
        Assert.Equal(1.5f, a.localScale.X, 3);
        // Kill by target returns how many tweens it ended. With complete set, it also puts the end
        // value in place and fires the callback.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(new Vector3(2), b.localScale);
        Assert.Equal(["b"], completed);
        // Killing one tween through its handle leaves the other tween on the same transform
        // running.
        Assert.True(ma.isActive);
        Assert.Equal(0, Tweens.Kill(b));
    }

    [Fact]
    public void RotateTurnsAboutTheObjectsOwnAxisAddedToItsRotation()
    {
        var t = new SceneObject("Spinner").transform;
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        t.localRotation = start;
        Tweens.Rotate(t, Vector3.UnitY, 90, 0.1f).SetEase(EnumEase.LINEAR);
        Step(10);
        // A quarter turn about the local Y axis, after the start rotation.
        var expected = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), start);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) > 0.9999f, $"{t.localRotation} vs {expected}");
        // A full turn comes back to where it began, through the half turn in between.
        Tweens.Rotate(t, Vector3.UnitY, 360, 0.1f).SetEase(EnumEase.LINEAR);
        Step(5);
        // Halfway is a half turn away, and the dot product is the cosine of half that angle, cos
        // 90° = 0. This shows that the full turn is really travelled and not skipped as no change.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) < 0.01f);
        Step(5);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) > 0.9999f);
    }

    [Fact]
    public void FadeAndValueTweensReachTheirTargets()
    {
        var o = new SceneObject("Panel", rect: true);
        var group = o.AddComponent<CanvasGroup>();
        var image = o.AddComponent<Image>();
        var value = 10f;
        Tweens.Fade(group, 0f, 0.1f).SetEase(EnumEase.LINEAR);
        Tweens.Fade(image, 0.5f, 0.1f);
        Tweens.Value(() => value, v => value = v, 20f, 0.2f).SetEase(EnumEase.LINEAR);
        Step(5);
        Assert.Equal(0.5f, group.alpha, 3);
        // A quarter of 0.2 seconds has run, so the value is 10 + 10 / 4 = 12.5.
        Assert.Equal(12.5f, value, 3);
        Step(15);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.5f, image.color.a);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedEndsQuietlyAndAFailingSetterIsLoggedAndKilled()
    {
        var o = new SceneObject("Gone");
        var done = false;
        var gone = Tweens.Scale(o.transform, Vector3.Zero, 0.1f).OnComplete(() => done = true);
        var bad = Tweens.Value(() => 0, _ => throw new InvalidOperationException("setter broke"), 1, 0.1f);
        // Destroyed before the first step, so the tween ends as killed and its completion callback
        // doesn't run.
        SceneObject.Destroy(o);
        Step(20);
        Assert.True(gone.isKilled);
        Assert.False(done);
        Assert.True(bad.isKilled);
        // The exception from the setter is caught and logged rather than thrown out of Step.
        Assert.Contains(log_.errors, e => e.StartsWith("tween failed and was killed") && e.Contains("setter broke"));
    }

    [Fact]
    public void SequenceStepsStartFromWhereTheStepBeforeEnded()
    {
        var t = new SceneObject("Shake").transform;
        var done = 0;
        Tweens.Sequence()
            .Append(Tweens.Scale(t, new Vector3(1.1f, 1.1f, 1), 0.08f).SetEase(EnumEase.LINEAR))
            .Append(Tweens.Scale(t, new Vector3(0.85f, 0.85f, 1), 0.07f).SetEase(EnumEase.LINEAR))
            .Append(Tweens.Scale(t, Vector3.One, 0.05f).SetEase(EnumEase.LINEAR))
            .OnComplete(() => done++);
        Step(4);
        // 0.04 of the first 0.08 seconds, so halfway from 1 to 1.1.
        Assert.Equal(1.05f, t.localScale.X, 3);
        Step(8);   // 0.12 s: 0.04 s into the second step, from 1.1 towards 0.85
        Assert.Equal(1.1f + (0.85f - 1.1f) * 4 / 7f, t.localScale.X, 3);
        // Nineteen steps, 0.19 of the total 0.08 + 0.07 + 0.05 = 0.2 seconds, so the callback is
        // one step away.
        Step(7);
        Assert.Equal(0, done);
        Step();
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SequenceJoinRunsTogetherIntervalWaitsAndCallbacksFireInOrderEvenWhenAFrameSkipsThemAll()
    {
        var t = new SceneObject("Flyer").transform;
        var calls = new List<string>();
        var s = Tweens.Sequence()
            .Append(Tweens.MoveLocal(t, new Vector3(0, 2, 0), 0.1f).SetEase(EnumEase.LINEAR).OnComplete(() => calls.Add("move")))
            .Join(Tweens.Scale(t, new Vector3(0.5f), 0.1f).SetEase(EnumEase.LINEAR).OnComplete(() => calls.Add("scale")))
            .AppendInterval(0.1f)
            .AppendCallback(() => calls.Add("callback"))
            .Append(Tweens.MoveLocal(t, new Vector3(0, 0, 5), 0.1f).SetEase(EnumEase.LINEAR));
        s.OnComplete(() => calls.Add("done"));
        // Join starts with the step before it and adds no length, and the callback takes no time,
        // which leaves move, interval and move at 0.1 each.
        Assert.Equal(0.3f, s.duration, 5);
        Step(5);
        Assert.Equal(1f, t.localPosition.Y, 4);
        Assert.Equal(0.75f, t.localScale.X, 3);
        Step(10);   // 0.15 s: the pause
        Assert.Equal(new Vector3(0, 2, 0), t.localPosition);
        // The callback waits behind the interval, which ends at 0.2, so it hasn't fired yet.
        Assert.Equal(["move", "scale"], calls);

        var u = new SceneObject("Skipper").transform;
        var order = new List<string>();
        Tweens.Sequence()
            .Append(Tweens.MoveLocal(u, Vector3.One, 0.1f).OnComplete(() => order.Add("1")))
            .AppendCallback(() => order.Add("cb"))
            .Append(Tweens.MoveLocal(u, new Vector3(2), 0.1f).OnComplete(() => order.Add("2")))
            .OnComplete(() => order.Add("end"));
        // One frame of 0.3 seconds stays under the limit for long frames and covers the whole 0.2
        // second sequence. The first sequence also advances, from 0.15 past its end at 0.3.
        runtime_.Step(1, 0.3);
        Assert.Equal(["1", "cb", "2", "end"], order);
        Assert.Equal(new Vector3(2), u.localPosition);
        Step(20);
        Assert.Equal(["move", "scale", "callback", "done"], calls);
        Assert.Equal(new Vector3(0, 0, 5), t.localPosition);
    }

    [Fact]
    public void ATweenThatHasRunCannotJoinASequence()
    {
        var t = new SceneObject("Late").transform;
        var running = Tweens.Scale(t, Vector3.Zero, 1f);
        Step();
        var s = Tweens.Sequence();
        // One step is enough to make the tween ineligible, since it has already run by itself. The
        // next line shows that a sequence can't contain itself either.
        Assert.Throws<InvalidOperationException>(() => s.Append(running));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
    }

    [Fact]
    public void TweensMadeInACompletionCallbackStartFromThatFrame()
    {
        var t = new SceneObject("Chain").transform;
        Tweens.MoveLocal(t, Vector3.UnitX, 0.05f).SetEase(EnumEase.LINEAR)
            .OnComplete(() => Tweens.MoveLocal(t, Vector3.Zero, 0.05f).SetEase(EnumEase.LINEAR));
        Step(5);
        // The callback made the return tween in this same step, yet the position is still exactly
        // the end value: the new tween hasn't moved it.
        Assert.Equal(Vector3.UnitX, t.localPosition);
        Step(2);
        // Two of the five steps back towards 0 have run, so 1 − 0.4 = 0.6 remains.
        Assert.Equal(0.6f, t.localPosition.X, 3);
    }
}
