/*
 * Steps tween-driven components frame by frame and checks their scale, position and callbacks at
 * chosen frames. Each test creates its own UiWorld, whose frame lasts 0.01 s, so a frame count is
 * a time in hundredths of a second. Button tests feed queued pointer input through the event
 * system; the others start the animation with a direct call or by adding the component. The counts
 * depend on the animations' durations, so changing a duration means recounting the steps.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public class UIAnimationTests
{
    /// <summary>
    /// The box starts at the corner and is 100 by 100, so the tests press its middle at (50, 50).
    /// </summary>
    private static (Button button, ButtonClickScale feedback) PressableButton(UiWorld world)
    {
        var o = world.Box("Play", 0, 0, 100, 100);
        var button = o.AddComponent<Button>();
        var feedback = o.AddComponent<ButtonClickScale>();
        return (button, feedback);
    }

    [Fact]
    public void AQuickFirstPressShrinksFullyBeforeGrowingBackAndLaterReleasesGrowBackAtOnce()
    {
        using var world = new UiWorld();
        var (button, _) = PressableButton(world);
        var t = button.transform;
        // First press, released after 0.02 s: the shrink still runs its 0.07 s.
        PointerInput.Inject(UiWorld.At(50, 50), true);
        world.Step(2);
        PointerInput.Inject(UiWorld.At(50, 50), false);
        world.Step(1);
        Assert.True(t.localScale.X < 1 && t.localScale.X > 0.95f);
        // This is the eighth frame in all. The press was handled in the first, so seven frames, or
        // 0.07 s, have passed since.
        world.Step(5);   // 0.07 s after the press: shrunk, and the grow-back begins
        Assert.Equal(0.95f, t.localScale.X, 4);
        world.Step(7);
        Assert.Equal(1f, t.localScale.X, 4);

        // Second press and release: the release grows it back from wherever the shrink got to.
        PointerInput.Inject(UiWorld.At(50, 50), true);
        world.Step(3);
        PointerInput.Inject(UiWorld.At(50, 50), false);
        world.Step(1);
        // Sampled one frame after the release was queued, when the event system has seen it.
        // Comparing with this value avoids fixing how far the shrink had come.
        var atRelease = t.localScale.X;
        world.Step(3);
        Assert.True(t.localScale.X > atRelease, $"{t.localScale.X} should have grown from {atRelease}");
        world.Step(10);
        Assert.Equal(1f, t.localScale.X, 4);
    }

    [Fact]
    public void PressingANonInteractableButtonChangesNothing()
    {
        using var world = new UiWorld();
        var (button, _) = PressableButton(world);
        button.interactable = false;
        PointerInput.Inject(UiWorld.At(50, 50), true);
        // Twenty frames outlast a shrink and a grow-back of 0.07 s each, so the scale alone could
        // look untouched at the end. The tween count rules out one still running.
        world.Step(20);
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(0, world.runtime.tweens.count);
    }

    [Fact]
    public void AutoScalePulsesBetweenOneAndJustAboveItsBoundAndRestartsWhenEnabled()
    {
        using var world = new UiWorld();
        var o = new SceneObject("Star");
        o.AddComponent<AutoScaleAnim>();
        var peak = 0f;
        var frames = 0;
        // The scale grows 0.003 a frame, and 0.2 / 0.003 is about 66.7, so the bound is first
        // passed on frame 67. The range below leaves a frame either way for float rounding.
        while (o.transform.localScale.X <= 1.2f)
        {
            world.Step();
            frames++;
        }
        // 0.2 at 0.3 per second: about two thirds of a second.
        Assert.InRange(frames, 66, 68);
        peak = o.transform.localScale.X;
        // Coming down from about 1.201 at the same rate takes about 67 frames to reach 1, so 80 is
        // enough. The peak is tracked because the turn may come a frame after the bound is
        // crossed.
        for (var i = 0; i < 80; i++)
        {
            world.Step();
            peak = MathF.Max(peak, o.transform.localScale.X);
            if (o.transform.localScale.X < 1) break;
        }
        Assert.InRange(peak, 1.2f, 1.21f);
        Assert.True(o.transform.localScale.X < 1);
        // The scale is just below 1 here, so the exact one afterwards shows that enabling resets
        // it rather than resuming the pulse.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(Vector3.One, o.transform.localScale);
    }

    /// <summary>
    /// The steps end at frames 8, 15 and 20, that is after 0.08, 0.07 and 0.05 s, with scales 1.1,
    /// 0.85 and 1. The second shake checks the callback's edge: not yet at frame 19, called once at
    /// frame 20. A null callback is accepted.
    /// </summary>
    [Fact]
    public void ShakeRunsItsThreeStepsInAFifthOfASecondAndCallsBackWhenGiven()
    {
        using var world = new UiWorld();
        var item = new SceneObject("Coin").AddComponent<AnimGotItemShake>();
        item.Shake(null);
        world.Step(8);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1), item.transform.localScale);
        world.Step(7);
        Assert.Equal(0.85f, item.transform.localScale.X, 4);
        world.Step(5);
        Assert.Equal(Vector3.One, item.transform.localScale);
        var done = 0;
        item.Shake(() => done++);
        world.Step(19);
        Assert.Equal(0, done);
        world.Step();
        Assert.Equal(1, done);
        world.log.AssertClean();
    }

    [Fact]
    public void FlyToUIGoesAboveTheTargetKeepingItsXThenIntoTheTargetAndCallsBack()
    {
        using var world = new UiWorld();
        // An overlay canvas and no camera: a UI element's world position is its screen point.
        var counter = world.Box("Counter", 700, 500, 40, 40).rectTransform!;   // centre (720, 520)
        var item = new SceneObject("Gem").AddComponent<ObjectFly2UI>();
        item.transform.position = new Vector3(100, 50, 0);
        var done = 0;
        item.FlyToUI(counter, () => done++);
        world.Step(50);
        // After 0.5 s the gem is at the target's height plus 2 (520 + 2) and at z -2, with its x
        // still 100.
        Assert.Equal(new Vector3(100, 522, -2), item.transform.position);
        Assert.Equal(0.5f, item.transform.localScale.X, 4);
        // One full turn about its own Y axis ends where it began.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, item.transform.localRotation)) > 0.9999f);
        // At frame 80 the gem is still waiting above the target. The flight finishes on frame 130,
        // and the callback comes in that same frame, not before.
        world.Step(30);
        Assert.Equal(new Vector3(100, 522, -2), item.transform.position);
        world.Step(49);
        Assert.Equal(0, done);
        world.Step();
        Assert.Equal(1, done);
        var end = item.transform.position;
        Assert.Equal(720f, end.X, 3);
        Assert.Equal(519.7f, end.Y, 3);
        Assert.Equal(0.2f, item.transform.localScale.X, 4);
    }
}
