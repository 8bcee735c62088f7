/*
 * Checks which pointer touches an InputListener reports, by queueing injected pointer states,
 * stepping a UiWorld so that they are consumed, and comparing the recorded callbacks in order.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public class InputListenerTests
{
    [Fact]
    public void OnlyTouchesThatStartOffTheUIReachTheListenerAndATapBetweenFramesCounts()
    {
        using var world = new UiWorld();
        world.Box("Button", 0, 0, 200, 100);
        var listener = new SceneObject("Input").AddComponent<InputListener>();
        var calls = new List<string>();
        listener.onTouchDown = () => calls.Add("down");
        listener.onTouchUp = () => calls.Add("up");
        Assert.Same(listener, InputListener.Instance);

        // Starts over the button and ends over the world: neither.
        PointerInput.Inject(UiWorld.At(50, 50), true);
        PointerInput.Inject(UiWorld.At(500, 400), true);
        PointerInput.Inject(UiWorld.At(500, 400), false);
        // One frame for each of the three injected states; with fewer, the rest would still be
        // queued when the next part begins.
        world.Step(3);
        Assert.Empty(calls);

        // Starts over the world and ends over the button: both.
        PointerInput.Inject(UiWorld.At(500, 400), true);
        PointerInput.Inject(UiWorld.At(50, 50), false);
        world.Step(2);
        Assert.Equal(["down", "up"], calls);

        calls.Clear();
        PointerInput.InjectTap(UiWorld.At(600, 300));
        world.Step();
        Assert.Equal(["down", "up"], calls);
        // IsClickedUI may be true here only if the frame also has a press; one frame later it must
        // be false outright.
        Assert.False(listener.IsClickedUI() && !PointerInput.pressedThisFrame);
        world.Step();
        Assert.False(listener.IsClickedUI());
    }
}
