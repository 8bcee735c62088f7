/*
 * Feeds injected pointer, wheel and key input to three boxes and checks which of them hear enter,
 * exit, drop, scroll, selection and move events, and in what order. Build puts a probe on each box
 * and gives them one shared list, so a single comparison covers the order across objects. Pointer
 * samples are queued first and then taken one per stepped frame. The list is cleared between
 * phases so that each assertion sees only the latest input.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class UIEventKindsTests
{
    private sealed class Probe : Component, IPointerEnterHandler, IPointerExitHandler, IDropHandler, IScrollHandler,
        ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IMoveHandler, IPointerClickHandler, IDragHandler
    {
        /// <summary>
        /// Build replaces this list with one shared by all three probes; with separate lists the
        /// order between objects would be lost.
        /// </summary>
        public List<string> calls = new();
        public void OnPointerEnter(PointerEventData e) => calls.Add($"{name} enter");
        public void OnPointerExit(PointerEventData e) => calls.Add($"{name} exit");
        public void OnDrop(PointerEventData e) => calls.Add($"{name} drop");
        public void OnScroll(PointerEventData e) => calls.Add($"{name} scroll {e.scrollDelta.Y}");
        public void OnSelect(PointerEventData e) => calls.Add($"{name} select");
        public void OnDeselect(PointerEventData e) => calls.Add($"{name} deselect");
        public void OnUpdateSelected(PointerEventData e) => calls.Add($"{name} update");
        public void OnMove(PointerEventData e) => calls.Add($"{name} move {e.moveDirection}");
        public void OnPointerClick(PointerEventData e) => calls.Add($"{name} click");
        /// <summary>
        /// Handles drags so that the drop test has something to drag, but records nothing.
        /// </summary>
        public void OnDrag(PointerEventData e) { }
    }

    // A panel (0..400 x 0..300 canvas units) holding a card (0..100 x 0..100) on an 800x600 screen.
    private static (UIEventSystem system, Probe panel, Probe card, Probe other, List<string> calls) Build()
    {
        var system = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var calls = new List<string>();
        Probe Make(SceneObject parent, string n, float x, float y, float w, float h)
        {
            var o = UiScene.Box(parent, n, x, y, w, h);
            UiScene.AddImage(o, ColorF.white);
            var p = o.AddComponent<Probe>();
            p.name = n;
            p.calls = calls;
            return p;
        }
        // The card is a child of the panel, so hovering the card counts as being inside both;
        // "other" is a sibling of the panel and shares no hover with it.
        var panel = Make(canvas.sceneObject, "panel", 0, 0, 400, 300);
        var card = Make(panel.sceneObject, "card", 0, 0, 100, 100);
        var other = Make(canvas.sceneObject, "other", 500, 0, 100, 100);
        return (system, panel, card, other, calls);
    }

    /// <summary>
    /// Turns a canvas point (Y up) into a screen point (Y down) for the 600 pixel high screen: (50,
    /// 50) becomes (50, 550).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    [Fact]
    public void EnterAndExitFollowTheHoveredHierarchy()
    {
        using var ui = new UiScene(800, 600);
        var (_, _, _, _, calls) = Build();
        PointerInput.Inject(Screen(200, 200), false);  // over the panel only
        PointerInput.Inject(Screen(50, 50), false);    // onto the card, still inside the panel
        PointerInput.Inject(Screen(550, 50), false);   // to the other box
        PointerInput.Inject(Screen(700, 500), false);  // over nothing
        ui.Step(4);
        // Moving onto the card gives no "panel exit", because the card's parent is still hovered.
        // Leaving both reports the inner object first, and exits come before the enter of the new
        // target.
        Assert.Equal(["panel enter", "card enter", "card exit", "panel exit", "other enter", "other exit"], calls);
    }

    [Fact]
    public void WheelScrollsWhatIsUnderThePointerAndADragEndsWithADropWhereItIsReleased()
    {
        using var ui = new UiScene(800, 600);
        var (_, _, _, _, calls) = Build();
        PointerInput.InjectScroll(Screen(50, 50), new Vector2(0, -2));
        ui.Step();
        // Only the nearest scroll handler hears the wheel.
        Assert.Equal(["card scroll -2"], calls.Where(c => c.Contains("scroll")).ToList());
        calls.Clear();
        // Pressed on the card, moved across the panel to the other box and released there: the
        // drop goes to the object under the release, not to the one where the drag began.
        PointerInput.Inject(Screen(50, 50), true);
        PointerInput.Inject(Screen(300, 50), true);
        PointerInput.Inject(Screen(550, 50), true);
        PointerInput.Inject(Screen(550, 50), false);
        ui.Step(4);
        Assert.Contains("other drop", calls);
        Assert.DoesNotContain(calls, c => c.EndsWith("click"));
    }

    [Fact]
    public void APressSelectsTheNearestSelectableWhichHearsUpdatesAndArrowKeysUntilSomethingElseIsPressed()
    {
        using var ui = new UiScene(800, 600);
        var (system, _, card, _, calls) = Build();
        PointerInput.InjectTap(Screen(50, 50));
        ui.Step();
        Assert.Equal(card.sceneObject, system.currentSelected);
        Assert.Contains("card select", calls);
        // The frame that selects the card already sends it an update.
        Assert.Contains("card update", calls);
        calls.Clear();
        KeyInput.InjectTap(EnumKey.LEFT);
        ui.Step();
        // The whole list is compared: the pointer rests where it was, so no hover events mix in,
        // and the move is heard before the frame's update.
        Assert.Equal(["card move LEFT", "card update"], calls);
        calls.Clear();
        PointerInput.InjectTap(Screen(550, 50));
        ui.Step();
        // "deselect" also ends with "select", so this filter keeps both kinds and drops hover,
        // click and update lines. The old selection is told before the new one.
        Assert.Equal(["card deselect", "other select"], calls.Where(c => c.EndsWith("select")).ToList());
        calls.Clear();
        // A press over nothing clears the selection.
        PointerInput.InjectTap(Screen(700, 500));
        ui.Step();
        Assert.Null(system.currentSelected);
        Assert.Contains("other deselect", calls);
    }

    [Fact]
    public void PointerOverUIAnswersForTheCurrentPosition()
    {
        using var ui = new UiScene(800, 600);
        var (system, _, _, _, _) = Build();
        // The answer follows the last sample taken, so a frame has to be stepped after each
        // injection.
        PointerInput.Inject(Screen(50, 50), false);
        ui.Step();
        Assert.True(system.IsPointerOverUI());
        PointerInput.Inject(Screen(700, 500), false);
        ui.Step();
        Assert.False(system.IsPointerOverUI());
    }

    [Fact]
    public void AScaledControlIsDrawnAndHitAtItsScaledSizeAboutItsPivot()
    {
        using var ui = new UiScene(800, 600);
        var (system, _, _, other, _) = Build();
        var rt = other.sceneObject.rectTransform!;
        // With the pivot in the middle, halving the scale shrinks the box from canvas (500,
        // 0)-(600, 100) to (525, 25)-(575, 75).
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(550, 50);   // centre at (550, 50), 100 wide
        other.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // Asked before any frame is stepped, so the raycast must work from the current transform
        // and not from an earlier draw.
        Assert.Equal(other.sceneObject, system.Raycast(Screen(560, 60)));
        Assert.Null(system.Raycast(Screen(590, 90)));   // inside the unscaled box, outside the scaled one
        ui.Step();
        // The top edge at canvas Y 75 gives screen Y 600 - 75 = 525.
        Assert.Contains(ui.recorder.calls, c => c.rect == new RectF(525, 600 - 75, 50, 50));
    }
}
