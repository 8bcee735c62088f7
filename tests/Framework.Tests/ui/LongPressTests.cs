/*
 * Checks how a held press is told apart from a click and when a repeater fires during a hold. Both
 * tests press a box in a UiWorld through Hold, which injects the pointer and steps the frames, and
 * then compare the recorded callbacks or times.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public class LongPressTests
{
    private static List<string> Record(LongPressListener l)
    {
        var calls = new List<string>();
        l.onPressDown = () => calls.Add("down");
        l.onPressUp = () => calls.Add("up");
        l.onLongPressBegin = () => calls.Add("begin");
        l.onLongPressEnd = () => calls.Add("end");
        l.onClick = () => calls.Add("click");
        return calls;
    }

    // Presses the box, holds for frames of 0.01 s adding up to the given time, then releases.
    private static void Hold(UiWorld world, int hundredths)
    {
        PointerInput.Inject(UiWorld.At(50, 50), true);
        world.Step();
        // The press took the first frame, so the release lands exactly the given number of frames
        // after it: for 80, 79 held frames and then the release at 0.8 s.
        world.Step(hundredths - 1);
        PointerInput.Inject(UiWorld.At(50, 50), false);
        world.Step();
    }

    [Theory]
    [InlineData(79, new[] { "down", "up", "click" })]
    [InlineData(80, new[] { "down", "begin", "up", "end" })]
    [InlineData(150, new[] { "down", "begin", "up", "end" })]
    public void AReleaseBeforeTheThresholdIsAClickAndAtItALongPressThatNeverClicks(int hundredths, string[] expected)
    {
        using var world = new UiWorld();
        var listener = world.Box("Key", 0, 0, 100, 100).AddComponent<LongPressListener>();
        var calls = Record(listener);
        // Real time: the game being paused changes nothing.
        world.runtime.time.timeScale = 0;
        Hold(world, hundredths);
        Assert.Equal(expected, calls);
        Assert.False(listener.isLongPressing());
    }

    [Fact]
    public void ARepeaterRepeatsAtTheBeginAndEveryIntervalOfRealTimeUntilReleased()
    {
        using var world = new UiWorld();
        var box = world.Box("Plus", 0, 0, 100, 100);
        var repeater = box.AddComponent<LongPressRepeater>();
        var pressedAt = 0.0;
        var times = new List<double>();
        repeater.listener.onPressDown = () => pressedAt = GameTime.realTime;
        // Rounding to milliseconds removes the floating-point residue of the summed frames, so the
        // times can be compared exactly.
        repeater.onRepeat = () => times.Add(Math.Round(GameTime.realTime - pressedAt, 3));
        world.runtime.time.timeScale = 0;
        Hold(world, 150);
        // The next repeat would fall at 1.7 s. The release came at 1.5 s, and these frames run on
        // to 2.0 s to show that it stays away.
        world.Step(50);
        Assert.Equal([0.8, 1.1, 1.4], times);
        Assert.Same(box.GetComponent<LongPressListener>(), repeater.listener);
    }
}
