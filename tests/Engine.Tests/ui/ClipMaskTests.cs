/*
 * Builds small canvases with a masked viewport, steps frames, and compares the recorded draw calls
 * and the event system's raycast answers with rectangles worked out by hand. Boxes are placed in
 * canvas units, Y up, from their parent's lower-left corner, while draw calls, clips and pointer
 * positions are screen pixels with Y down. Each test opens its UiScene before the static helpers
 * build the objects that it then draws.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>A mask cuts what lies under it to its rectangle, for drawing and for the pointer alike.</summary>
public class ClipMaskTests
{
    // An 800x600 canvas, pixel for pixel; the masked viewport covers canvas (100, 100)-(300, 300),
    // which is the screen rectangle (100, 300) 200x200 (Y down).
    private static readonly RectF viewportOnScreen = new(100, 300, 200, 200);

    private static SceneObject Viewport(SceneObject canvas)
    {
        var viewport = UiScene.Box(canvas, "Viewport", 100, 100, 200, 200);
        UiScene.AddImage(viewport, ColorF.black);
        viewport.AddComponent<ClipMask>();
        return viewport;
    }

    [Fact]
    public void ChildrenAreCutToTheMaskAndThoseOutsideAreNeitherDrawnNorHit()
    {
        using var ui = new UiScene(800, 600);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600)).sceneObject;
        var viewport = Viewport(canvas);
        UiScene.AddImage(UiScene.Box(viewport, "Inside", 20, 20, 50, 50), ColorF.white);
        // Spans canvas x 250 to 350, so half of its width lies past the mask's right edge at 300.
        UiScene.AddImage(UiScene.Box(viewport, "Across", 150, 50, 100, 50), ColorF.white);
        // Touching the right edge only: no area inside.
        UiScene.AddImage(UiScene.Box(viewport, "Touching", 200, 120, 40, 40), ColorF.white);
        var outside = UiScene.Box(viewport, "Outside", 300, 0, 50, 50);
        UiScene.AddImage(outside, ColorF.white);
        var clicks = 0;
        outside.AddComponent<Button>().onClick.AddListener(() => clicks++);
        UiScene.AddImage(UiScene.Box(canvas, "After", 500, 500, 50, 50), ColorF.white);

        // "Outside" covers the screen rectangle (400, 450) 50x50, so this click lands on its
        // centre and only the mask keeps the button from hearing it.
        PointerInput.InjectClick(new Vector2(425, 475));
        ui.Step(3);

        var drawn = ui.recorder.calls.Select(c => (c.rect, c.clip)).ToList();
        // Rectangles stay whole and the cut travels separately as the clip: "Across" still reports
        // a width of 100. "After" hangs from the canvas, not the viewport, so it has no clip.
        Assert.Equal(
        [
            (viewportOnScreen, viewportOnScreen),
            (new RectF(120, 430, 50, 50), viewportOnScreen),
            (new RectF(250, 400, 100, 50), viewportOnScreen),
            (new RectF(500, 50, 50, 50), null),
        ], drawn);
        Assert.Equal(0, clicks);
        var events = UIEventSystem.current!;
        // The part of "Across" beyond the mask is not there for the pointer; the part inside is.
        Assert.Equal("Viewport", events.Raycast(new Vector2(280, 460))?.name);
        Assert.Null(events.Raycast(new Vector2(330, 425)));
        Assert.Equal("Across", events.Raycast(new Vector2(260, 425))?.name);
        ui.log.AssertClean();
    }

    [Fact]
    public void AMaskInsideAMaskCutsToTheirOverlapAndADisabledMaskCutsNothing()
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600)).sceneObject;
        var viewport = Viewport(canvas);
        var inner = UiScene.Box(viewport, "Inner", 150, 150, 200, 200);
        var innerMask = inner.AddComponent<ClipMask>();
        UiScene.AddImage(UiScene.Box(inner, "Deep", 0, 0, 100, 100), ColorF.white);

        ui.Step();
        var deep = ui.recorder.calls[^1];
        // The inner mask covers canvas (250, 250)-(450, 450) and the outer one ends at 300, which
        // leaves (250, 250)-(300, 300); its top edge is at screen Y 600 - 300 = 300.
        Assert.Equal(new RectF(250, 300, 50, 50), deep.clip);

        viewport.GetComponent<ClipMask>()!.enabled = false;
        innerMask.enabled = false;
        ui.Step();
        Assert.All(ui.recorder.calls, c => Assert.Null(c.clip));
        // The viewport's image and "Deep"; "Inner" has no image. Disabling a mask lifts the cut
        // but leaves the graphic on its object drawn.
        Assert.Equal(2, ui.recorder.calls.Count);
    }
}
