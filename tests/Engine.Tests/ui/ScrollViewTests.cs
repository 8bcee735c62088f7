using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>The scroll view under injected pointer and wheel input on the manual clock.</summary>
public class ScrollViewTests
{
    private sealed class DragProbe : Component, IDragHandler
    {
        public int drags;
        public void OnDrag(PointerEventData e) => drags++;
    }

    // An 800x600 screen over a 400x300 canvas (two pixels a unit). The viewport is canvas (50, 50)
    // 200x100; the content hangs from its top edge, 200x500, so it scrolls 400 units vertically.
    private sealed class World : IDisposable
    {
        public readonly UiScene ui = new(800, 600);
        public readonly ScrollView view;
        public readonly RectTransform content;
        public readonly DragProbe probe;

        public World(EnumScrollMovement movement = EnumScrollMovement.ELASTIC, bool inertia = true)
        {
            new SceneObject("EventSystem").AddComponent<UIEventSystem>();
            var canvas = UiScene.AddCanvas("Canvas", new Vector2(400, 300)).sceneObject;
            var viewport = UiScene.Box(canvas, "Viewport", 50, 50, 200, 100);
            UiScene.AddImage(viewport, ColorF.black);
            viewport.AddComponent<ClipMask>();
            view = viewport.AddComponent<ScrollView>();
            probe = viewport.AddComponent<DragProbe>();
            var c = UiScene.Box(viewport, "Content", 0, 0, 200, 500);
            content = c.rectTransform!;
            content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
            view.content = content;
            view.horizontal = false;
            view.movementType = movement;
            view.inertia = inertia;
        }

        public float y => content.anchoredPosition.Y;

        public void Dispose() => ui.Dispose();
    }

    // The viewport's centre on the screen: canvas (150, 100).
    private static readonly Vector2 centre = new(300, 400);

    // Presses at the centre, moves the pointer up by `pixels` in `steps` frames (held), then releases.
    private static void Drag(World w, float pixels, int steps, bool release = true)
    {
        PointerInput.Inject(centre, true);
        // First past the drag threshold, where the drag begins.
        PointerInput.Inject(centre - new Vector2(0, 12), true);
        for (var i = 1; i <= steps; i++) PointerInput.Inject(centre - new Vector2(0, 12 + pixels * i / steps), true);
        w.ui.Step(steps + 2);
        if (!release) return;
        PointerInput.Inject(centre - new Vector2(0, 12 + pixels), false);
        w.ui.Step();
    }

    [Fact]
    public void TheContentFollowsTheDragInCanvasUnitsAndEveryDragHandlerOfTheViewportHearsIt()
    {
        using var w = new World(inertia: false);
        Drag(w, 80, 4);
        Assert.Equal(40f, w.y, 3);
        Assert.Equal(5, w.probe.drags);
        // Without inertia it rests where it was let go.
        w.ui.Step(30);
        Assert.Equal(40f, w.y, 3);
        w.ui.log.AssertClean();
    }

    [Theory]
    [InlineData(EnumScrollMovement.ELASTIC, -25f)]
    [InlineData(EnumScrollMovement.CLAMPED, 0f)]
    [InlineData(EnumScrollMovement.UNRESTRICTED, -100f)]
    public void PastTheTopEdgeTheDragMeetsItsMovementTypeAndElasticContentSpringsBack(EnumScrollMovement movement, float held)
    {
        using var w = new World(movement, inertia: false);
        // Down by 200 pixels: 100 units past the top edge; elastic shows half of a viewport-high pull at 100 / (100 + 100).
        Drag(w, -200, 4, release: false);
        Assert.Equal(held, w.y, 3);
        PointerInput.Inject(centre + new Vector2(0, 188), false);
        w.ui.Step(60);
        Assert.Equal(movement == EnumScrollMovement.UNRESTRICTED ? -100f : 0f, w.y, 3);
        Assert.Equal(Vector2.Zero, w.view.velocity);
    }

    [Fact]
    public void AFlickGlidesOnSlowsDownAndComesToRestInsideTheEdges()
    {
        using var w = new World();
        Drag(w, 160, 4);
        var released = w.y;
        Assert.True(w.view.velocity.Y > 0, $"no glide after a flick: {w.view.velocity}");
        w.ui.Step(10);
        var gliding = w.y;
        Assert.True(gliding > released, $"the content stopped at {gliding} when let go at {released}");
        w.ui.Step(600);
        Assert.Equal(Vector2.Zero, w.view.velocity);
        Assert.InRange(w.y, gliding, 400.01f);
        // A press holds a gliding list where it is.
        Drag(w, -200, 2);
        var moving = w.y;
        PointerInput.Inject(centre, true);
        w.ui.Step();
        Assert.Equal(Vector2.Zero, w.view.velocity);
        PointerInput.Inject(centre, false);
        w.ui.Step(20);
        Assert.Equal(moving, w.y, 3);
    }

    [Fact]
    public void TheWheelScrollsByItsSensitivityAndStopsAtTheEnds()
    {
        using var w = new World();
        PointerInput.InjectScroll(centre, new Vector2(0, -1));
        w.ui.Step(2);
        Assert.Equal(40f, w.y, 3);
        PointerInput.InjectScroll(centre, new Vector2(0, 2));
        w.ui.Step(2);
        Assert.Equal(0f, w.y, 3);
        for (var i = 0; i < 12; i++) PointerInput.InjectScroll(centre, new Vector2(0, -1));
        w.ui.Step(13);
        Assert.Equal(400f, w.y, 3);
        // Over nothing the wheel scrolls nothing.
        PointerInput.InjectScroll(new Vector2(700, 50), new Vector2(0, 1));
        w.ui.Step(2);
        Assert.Equal(400f, w.y, 3);
    }

    [Fact]
    public void TheNormalizedPositionRunsFromTheBottomEndToTheTopAndMovesTheContent()
    {
        using var w = new World();
        var changes = new List<Vector2>();
        w.view.onValueChanged.AddListener(changes.Add);
        Assert.Equal(1f, w.view.verticalNormalizedPosition, 4);
        w.view.verticalNormalizedPosition = 0;
        Assert.Equal(400f, w.y, 3);
        w.view.verticalNormalizedPosition = 0.25f;
        Assert.Equal(300f, w.y, 3);
        Assert.Equal(0.25f, w.view.normalizedPosition.Y, 4);
        // Nothing is hidden sideways: the horizontal position stays 0.
        Assert.Equal(0f, w.view.horizontalNormalizedPosition);
        Assert.Equal(2, changes.Count);
        w.ui.Step(10);
        Assert.Equal(300f, w.y, 3);
    }
}
