/*
 * Drives the event system with queued pointer samples and checks who receives presses, clicks and
 * drags when controls overlap, refuse input, or carry several handlers. A test queues its samples,
 * steps at least as many frames as they need, since one is taken per frame, and then compares the
 * recorded calls in order. Targets are found through their images, so each control has one on
 * itself or on a child. The last test reads the input state directly, with no event system in the
 * scene.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class UIEventSystemTests
{
    /// <summary>
    /// Records the calls in arrival order. Drags also note the pointer's X, which shows which
    /// sample caused each one.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> calls = new();
        public void OnPointerDown(PointerEventData e) => calls.Add("down");
        public void OnPointerUp(PointerEventData e) => calls.Add("up");
        public void OnPointerClick(PointerEventData e) => calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => calls.Add("begin");
        public void OnDrag(PointerEventData e) => calls.Add($"drag {e.position.X}");
        public void OnEndDrag(PointerEventData e) => calls.Add("end");
    }

    // Two overlapping buttons on an 800x600 canvas; "top" is drawn later, so it is on top.
    private static (Button bottom, Button top, List<string> clicks) TwoButtons()
    {
        // Without an event system in the scene, nothing would turn the queued samples into clicks.
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var clicks = new List<string>();
        Button Make(string name, float x)
        {
            var o = UiScene.Box(canvas.sceneObject, name, x, 0, 200, 100);
            UiScene.AddImage(o, ColorF.white);
            var b = o.AddComponent<Button>();
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
        // Tuple elements are evaluated left to right, so "bottom" is created first and "top" is
        // drawn over it. They cover canvas x 0 to 200 and 100 to 300, overlapping from 100 to 200.
        return (Make("bottom", 0), Make("top", 100), clicks);
    }

    // Screen point (Y down) over both buttons: canvas (150, 50).
    private static readonly Vector2 overlap = new(150, 550);
    /// <summary>
    /// Canvas (50, 50), left of where the top button starts at x 100.
    /// </summary>
    private static readonly Vector2 bottomOnly = new(50, 550);

    [Fact]
    public void TopmostRaycastTargetTakesTheClick()
    {
        using var ui = new UiScene(800, 600);
        var (_, _, clicks) = TwoButtons();
        PointerInput.InjectClick(overlap);
        PointerInput.InjectClick(bottomOnly);
        PointerInput.InjectClick(new Vector2(700, 100)); // over nothing
        // Enough frames for all three clicks; with fewer, later samples would still be queued when
        // the list is compared.
        ui.Step(8);
        Assert.Equal(["top", "bottom"], clicks);
        ui.log.AssertClean();
    }

    [Fact]
    public void GroupsThatDoNotBlockRaycastsLetThePointerThrough()
    {
        using var ui = new UiScene(800, 600);
        var (_, top, clicks) = TwoButtons();
        // The group lets the pointer pass, so the same point now reaches the button beneath,
        // although the top one is still drawn over it.
        top.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        PointerInput.InjectClick(overlap);
        ui.Step(3);
        Assert.Equal(["bottom"], clicks);
    }

    [Fact]
    public void NonInteractableTargetsStillCatchThePointer()
    {
        using var ui = new UiScene(800, 600);
        var (_, top, clicks) = TwoButtons();
        // Unlike a group that stops blocking raycasts, this one leaves the button in the pointer's
        // way and only keeps it from acting.
        top.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        PointerInput.InjectClick(overlap);
        ui.Step(3);
        // The top button is hit but refuses; the pointer does not fall through to the one below.
        Assert.Empty(clicks);
        Assert.Same(top.sceneObject, UIEventSystem.current!.Raycast(overlap));
    }

    [Fact]
    public void GraphicsWithoutRaycastTargetAreSkipped()
    {
        using var ui = new UiScene(800, 600);
        var (_, top, clicks) = TwoButtons();
        // The flag belongs to the image, not the button: with its only graphic skipped, the top
        // button can no longer be hit.
        top.GetComponent<Image>()!.raycastTarget = false;
        PointerInput.InjectClick(overlap);
        ui.Step(3);
        Assert.Equal(["bottom"], clicks);
    }

    [Fact]
    public void ReleasingElsewhereSendsUpButNoClick()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var box = UiScene.Box(canvas.sceneObject, "box", 0, 0, 100, 100);
        var probe = box.AddComponent<Probe>();
        // The graphic is a child: events go up to the nearest handler.
        UiScene.AddImage(UiScene.Box(box, "icon", 0, 0, 100, 100), ColorF.white);
        PointerInput.Inject(new Vector2(50, 550), true);
        // About 5 pixels from the press, too little to begin a drag.
        PointerInput.Inject(new Vector2(55, 552), true);
        PointerInput.Inject(new Vector2(400, 100), false);
        ui.Step(4);
        // The release is far outside the box, yet "up" still goes to the object that was pressed.
        // The jump to the release point does not start a drag, because the button is no longer
        // held in that sample.
        Assert.Equal(["down", "up"], probe.calls);
    }

    [Fact]
    public void DraggingSendsBeginDragEndAndSuppressesTheClick()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var box = UiScene.Box(canvas.sceneObject, "box", 0, 0, 400, 100);
        UiScene.AddImage(box, ColorF.white);
        var probe = box.AddComponent<Probe>();
        PointerInput.Inject(new Vector2(50, 550), true);
        PointerInput.Inject(new Vector2(55, 550), true);  // inside the threshold
        // 30 pixels from the press, past the threshold: "begin" and the first drag come in this
        // one frame, and that drag carries the current X of 80, not the X of the press.
        PointerInput.Inject(new Vector2(80, 550), true);
        PointerInput.Inject(new Vector2(90, 550), true);
        PointerInput.Inject(new Vector2(90, 550), false);
        ui.Step(6);
        // The release sends "up" before "end", and no click follows although the pointer is still
        // over the box.
        Assert.Equal(["down", "begin", "drag 80", "drag 90", "up", "end"], probe.calls);
    }

    [Fact]
    public void EveryHandlerOfTheNearestObjectHearsThePointerAndItsParentsDoNot()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var outer = UiScene.Box(canvas.sceneObject, "outer", 0, 0, 400, 100);
        var parent = outer.AddComponent<Probe>();
        // Covers its parent exactly, so a point that hits the box also lies within "outer", whose
        // probe must stay silent because a nearer object has handlers.
        var box = UiScene.Box(outer, "box", 0, 0, 400, 100);
        UiScene.AddImage(box, ColorF.white);
        // A press that shrinks the control and one that times a long press live side by side.
        var (first, second) = (box.AddComponent<Probe>(), box.AddComponent<Probe>());
        PointerInput.InjectClick(new Vector2(50, 550));
        PointerInput.Inject(new Vector2(50, 550), true);
        PointerInput.Inject(new Vector2(80, 550), true);
        PointerInput.Inject(new Vector2(80, 550), false);
        ui.Step(6);
        // A full click comes first, then a press that turns into a drag. Both probes must record
        // the whole sequence, so the first handler found does not use up the event.
        string[] expected = ["down", "up", "click", "down", "begin", "drag 80", "up", "end"];
        Assert.Equal(expected, first.calls);
        Assert.Equal(expected, second.calls);
        Assert.Empty(parent.calls);
    }

    /// <summary>
    /// The slider has neither fill nor handle here, so the value comes from the pointer's place
    /// along its own box, screen x 100 to 500.
    /// </summary>
    [Fact]
    public void SliderFollowsThePointer()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var root = UiScene.Box(canvas.sceneObject, "Slider", 100, 100, 400, 20);
        UiScene.AddImage(root, ColorF.black);
        var slider = root.AddComponent<Slider>();
        // (200 - 100) / 400 = 0.25, taken on the press itself, before any movement.
        PointerInput.Inject(new Vector2(200, 490), true);   // a quarter along
        PointerInput.Inject(new Vector2(400, 490), true);   // dragged to three quarters
        // (900 - 100) / 400 = 2 is clamped to 1. The slider keeps following although the pointer
        // has left its box, because the press began on it.
        PointerInput.Inject(new Vector2(900, 490), true);   // beyond the end
        // One frame per sample, so each value can be checked before the next sample replaces it.
        ui.Step(1);
        Assert.Equal(0.25f, slider.value, 3);
        ui.Step(1);
        Assert.Equal(0.75f, slider.value, 3);
        ui.Step(1);
        Assert.Equal(1f, slider.value, 3);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersRun()
    {
        using var ui = new UiScene(800, 600);
        var (_, top, clicks) = TwoButtons();
        // Added between the listener from TwoButtons and the "after" one, so a failure that
        // stopped the rest would leave "after" out of the list.
        top.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        top.onClick.AddListener(() => clicks.Add("after"));
        PointerInput.InjectClick(overlap);
        ui.Step(3);
        Assert.Equal(["top", "after"], clicks);
        var error = Assert.Single(ui.log.errors);
        // Only the start is compared, since the text after the exception's message, such as a
        // stack trace, is not fixed.
        Assert.StartsWith("UI event listener failed: System.InvalidOperationException: listener broke", error);
    }

    /// <summary>
    /// A press and a release queued together must not collapse into one frame, or code polling the
    /// edges would miss one of them.
    /// </summary>
    [Fact]
    public void InjectedSamplesAreTakenOnePerFrame()
    {
        using var ui = new UiScene(800, 600);
        PointerInput.Inject(new Vector2(1, 2), true);
        PointerInput.Inject(new Vector2(3, 4), false);
        ui.Step();
        Assert.True(PointerInput.pressedThisFrame);
        Assert.Equal(new Vector2(1, 2), PointerInput.position);
        // The release is still waiting, so the press is visible for a whole frame.
        Assert.Equal(1, PointerInput.pendingCount);
        ui.Step();
        Assert.True(PointerInput.releasedThisFrame);
        Assert.False(PointerInput.isDown);
        ui.Step();
        // Nothing queued and no device: the state stays, the edges do not.
        Assert.False(PointerInput.releasedThisFrame);
        Assert.Equal(new Vector2(3, 4), PointerInput.position);
    }
}
