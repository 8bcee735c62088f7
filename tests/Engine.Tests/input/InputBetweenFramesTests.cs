/*
 * Checks that pointer and key changes arriving between two frames are neither lost nor counted
 * twice. The pointer tests build a small canvas with a button, feed changes through a queue device
 * or by injection, then step once and read both the click count and the per-frame flags.
 * PointerInput.device is static state shared with other tests, so a test that sets it clears it in
 * a finally block.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class InputBetweenFramesTests
{
    // A device that reports what it was told happened since the last frame, as the window's mouse does.
    private sealed class QueueDevice : IPointerDevice
    {
        public readonly List<PointerChange> pending = new();
        public Vector2 position;
        public bool down;
        public Vector2 wheel;

        /// <summary>
        /// Hands over the queued changes and empties the queue, so a change is reported once. The
        /// wheel is an amount since the last read and goes back to zero, while position and down
        /// are states and stay as they are.
        /// </summary>
        public bool Read(List<PointerChange> changes, out Vector2 p, out bool d, out Vector2 w)
        {
            changes.AddRange(pending);
            pending.Clear();
            p = position;
            d = down;
            w = wheel;
            wheel = Vector2.Zero;
            return true;
        }
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameFromTheDeviceMakeAClick()
    {
        using var ui = new UiScene(800, 600);
        var device = new QueueDevice { position = new Vector2(50, 550) };
        PointerInput.device = device;
        try
        {
            new SceneObject("EventSystem").AddComponent<UIEventSystem>();
            var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
            // The box covers 0 to 100 from the edge opposite to the one the pointer's y counts
            // from: 600 - 550 = 50 is inside it.
            var box = UiScene.Box(canvas.sceneObject, "Button", 0, 0, 200, 100);
            UiScene.AddImage(box, ColorF.white);
            var clicks = 0;
            box.AddComponent<Button>().onClick.AddListener(() => clicks++);
            ui.Step();
            device.pending.Add(new PointerChange(new Vector2(50, 550), true));
            device.pending.Add(new PointerChange(new Vector2(50, 550), false));
            ui.Step();
            Assert.Equal(1, clicks);
            // Both edges are reported for the one frame although the button ends it up, so reading
            // isDown alone would miss the click.
            Assert.True(PointerInput.pressedThisFrame);
            Assert.True(PointerInput.releasedThisFrame);
            Assert.False(PointerInput.isDown);
            // Two quick clicks between frames are two clicks.
            for (var i = 0; i < 2; i++)
            {
                device.pending.Add(new PointerChange(new Vector2(60, 550), true));
                device.pending.Add(new PointerChange(new Vector2(60, 550), false));
            }
            ui.Step();
            Assert.Equal(3, clicks);
            ui.log.AssertClean();
        }
        finally
        {
            PointerInput.device = null;
        }
    }

    [Fact]
    public void AnInjectedTapIsAClickInOneFrameAndRepeatedOrStaleChangesAreDropped()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var box = UiScene.Box(canvas.sceneObject, "Button", 0, 0, 200, 100);
        UiScene.AddImage(box, ColorF.white);
        var clicks = 0;
        box.AddComponent<Button>().onClick.AddListener(() => clicks++);
        PointerInput.InjectTap(new Vector2(50, 550));
        ui.Step();
        Assert.Equal(1, clicks);

        // The state says down as well, matching the queued presses; with down left false the
        // device's state would contradict them.
        var device = new QueueDevice { position = new Vector2(50, 550), down = true };
        PointerInput.device = device;
        try
        {
            // The device says "down" twice and ends down: one press, no release.
            device.pending.Add(new PointerChange(new Vector2(50, 550), true));
            device.pending.Add(new PointerChange(new Vector2(50, 550), true));
            ui.Step();
            Assert.Equal(1, PointerInput.changeCount);
            Assert.True(PointerInput.isDown);
            // A device that only reports its state still gives the edge.
            device.down = false;
            ui.Step();
            Assert.True(PointerInput.releasedThisFrame);
            // One click came from the injected tap. The second is this press and release, made in
            // different frames over the same button.
            Assert.Equal(2, clicks);
        }
        finally
        {
            PointerInput.device = null;
        }
    }

    [Fact]
    public void KeysReportHeldDownAndUpPerFrameAndATapWithinAFrameIsBoth()
    {
        using var ui = new UiScene();
        // An injected press holds the key over the following frames until the opposite change is
        // injected, while GetKeyDown is true in the first of them only.
        KeyInput.Inject(EnumKey.A, true);
        ui.Step();
        Assert.True(KeyInput.GetKeyDown(EnumKey.A));
        Assert.True(KeyInput.GetKey(EnumKey.A));
        Assert.False(KeyInput.GetKeyUp(EnumKey.A));
        ui.Step();
        Assert.False(KeyInput.GetKeyDown(EnumKey.A));
        Assert.True(KeyInput.GetKey(EnumKey.A));
        KeyInput.Inject(EnumKey.A, false);
        // The release of A and the whole tap of SPACE fall into one frame. SPACE shows both edges
        // and yet is not held, because its last change was the release.
        KeyInput.InjectTap(EnumKey.SPACE);
        ui.Step();
        Assert.True(KeyInput.GetKeyUp(EnumKey.A));
        Assert.False(KeyInput.GetKey(EnumKey.A));
        Assert.True(KeyInput.GetKeyDown(EnumKey.SPACE));
        Assert.True(KeyInput.GetKeyUp(EnumKey.SPACE));
        Assert.False(KeyInput.GetKey(EnumKey.SPACE));
        ui.Step();
        Assert.False(KeyInput.GetKeyUp(EnumKey.A) || KeyInput.GetKeyDown(EnumKey.SPACE));
        // A number no key was injected for must read as not held instead of failing.
        Assert.False(KeyInput.GetKey((EnumKey)9999));
    }
}
