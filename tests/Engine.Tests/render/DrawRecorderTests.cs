/*
 * Draws canvases through UiScene and reads back the recorded draw calls to check order,
 * rectangles, colours, texture coordinates and text. Layout boxes are given in canvas units from
 * the bottom left, while recorded rectangles are in screen pixels from the top left, so expected
 * values involve both a scale and a flip. Each test builds its own scene and must step it before
 * reading the calls, because drawing happens during the step.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class DrawRecorderTests
{
    [Fact]
    public void CanvasDrawsParentsBeforeChildrenWithColoursRectsAndText()
    {
        // The screen is twice the canvas's 800x600 reference size, so canvas units double on their
        // way to pixels.
        using var ui = new UiScene(1600, 1200);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var bg = new SceneObject("Background", rect: true);
        bg.transform.SetParent(canvas.transform);
        bg.rectTransform!.Fill();
        var tex = Texture.Solid("bgtex", 4, 4, ColorF.white);
        UiScene.AddImage(bg, new ColorF(0.5f, 0.5f, 0.5f)).sprite = Sprite.FromTexture(tex);
        var bar = UiScene.Box(bg, "Bar", 100, 50, 600, 20);
        UiScene.AddImage(bar, ColorF.green);
        var label = UiScene.Box(canvas.sceneObject, "Label", 0, 0, 800, 40);
        var text = label.AddComponent<Text>();
        text.text = "40%";
        text.fontSize = 20;
        text.color = ColorF.white;
        text.alignment = EnumTextAnchor.MiddleCenter;
        text.font = FontAsset.FromBytes(File.ReadAllBytes(TestFonts.sans), "DejaVuSans");

        ui.Step();

        var calls = ui.recorder.calls;
        Assert.Equal(3, calls.Count);
        Assert.Equal(new DrawCall(EnumDrawKind.Texture, new RectF(0, 0, 1600, 1200), new ColorF(0.5f, 0.5f, 0.5f), texture: "bgtex", sprite: "bgtex", uv: new RectF(0, 0, 1, 1)), calls[0]);
        // The bar's top edge is (50 + 20) * 2 = 140 pixels above the bottom, which gives y = 1200
        // - 140 = 1060. Its x, width and height are simply doubled.
        Assert.Equal(new DrawCall(EnumDrawKind.Rect, new RectF(200, 1200 - 140, 1200, 40), ColorF.green), calls[1]);
        // The 40-unit-high label sits on the bottom edge, so its top is 1200 - 80 = 1120. Font
        // size 20 is recorded as 40, and three characters at six vertices each make 18.
        Assert.Equal(new DrawCall(EnumDrawKind.Text, new RectF(0, 1120, 1600, 80), ColorF.white, text: "40%", font: "DejaVuSans", fontSize: 40, alignment: EnumTextAnchor.MiddleCenter, vertexCount: 18), calls[2]);
        Assert.Equal("40%", ui.recorder.FindText("40%")?.text);

        // The list is rebuilt each frame, not appended to.
        ui.Step();
        Assert.Equal(3, ui.recorder.calls.Count);
        ui.log.AssertClean();
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenHierarchy()
    {
        using var ui = new UiScene(800, 600);
        var top = UiScene.AddCanvas("Top", new Vector2(800, 600), sortOrder: 5);
        var first = UiScene.AddCanvas("First", new Vector2(800, 600));
        var second = UiScene.AddCanvas("Second", new Vector2(800, 600));
        UiScene.AddImage(UiScene.Box(top.sceneObject, "t", 0, 0, 10, 10), ColorF.red);
        UiScene.AddImage(UiScene.Box(first.sceneObject, "f", 0, 0, 10, 10), ColorF.green);
        UiScene.AddImage(UiScene.Box(second.sceneObject, "s", 0, 0, 10, 10), ColorF.blue);
        ui.Step();
        // First and Second share the default sort order and keep their order of creation. Top was
        // created first but draws last because of its order 5.
        Assert.Equal([ColorF.green, ColorF.blue, ColorF.red], ui.recorder.calls.Select(c => c.color));
    }

    [Fact]
    public void HiddenDisabledAndTransparentGraphicsAreNotDrawn()
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var hidden = UiScene.Box(canvas.sceneObject, "hidden", 0, 0, 10, 10);
        // This image is itself active and enabled; it must vanish only because its parent is
        // switched off.
        UiScene.AddImage(UiScene.Box(hidden, "under", 0, 0, 10, 10), ColorF.red);
        hidden.SetActive(false);
        UiScene.AddImage(UiScene.Box(canvas.sceneObject, "off", 0, 0, 10, 10), ColorF.red).enabled = false;
        var faded = UiScene.Box(canvas.sceneObject, "faded", 0, 0, 10, 10);
        faded.AddComponent<CanvasGroup>().alpha = 0;
        UiScene.AddImage(faded, ColorF.red);
        var half = UiScene.Box(canvas.sceneObject, "half", 0, 0, 10, 10);
        half.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiScene.Box(half, "inner", 0, 0, 10, 10);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        UiScene.AddImage(inner, new ColorF(1, 1, 1, 0.8f));
        // A text component with an empty string must add no call, or the single-call check below
        // fails.
        var empty = UiScene.Box(canvas.sceneObject, "empty", 0, 0, 10, 10).AddComponent<Text>();
        empty.text = "";
        ui.Step();
        var call = Assert.Single(ui.recorder.calls);
        // Nested groups multiply with the image's own alpha: 0.8 * 0.5 * 0.5 = 0.2. The tolerance
        // of four decimals absorbs float rounding.
        Assert.Equal(0.2f, call.color.a, 4);
    }

    /// <summary>
    /// The box covers (0, 0, 200, 100) on screen. A quarter horizontally is 50 pixels, starting at
    /// 0 for origin 0 and at 200 - 50 = 150 for origin 1. Vertically, origin 0 keeps the lower half
    /// and origin 1 the upper. An amount of 3 is treated as 1.
    /// </summary>
    [Theory]
    [InlineData(EnumFillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(EnumFillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(EnumFillMethod.Vertical, 0, 0.5f, 0f, 50f, 200f, 50f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(EnumFillMethod.Vertical, 1, 0.5f, 0f, 0f, 200f, 50f, 0f, 0f, 1f, 0.5f)]
    [InlineData(EnumFillMethod.Horizontal, 0, 3f, 0f, 0f, 200f, 100f, 0f, 0f, 1f, 1f)]
    public void FilledImagesCutRectAndTextureTogether(EnumFillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        // On the 600-high canvas, a bottom edge at 500 plus a height of 100 puts the top of the
        // box at screen y = 0.
        var img = UiScene.AddImage(UiScene.Box(canvas.sceneObject, "fill", 0, 500, 200, 100), ColorF.white);
        img.sprite = Sprite.FromTexture(Texture.Solid("t", 8, 8, ColorF.white));
        img.type = EnumImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        ui.Step();
        var call = Assert.Single(ui.recorder.calls);
        Assert.Equal(new RectF(x, y, w, h), call.rect);
        // The texture is cut by the same fraction as the rectangle, so the picture is revealed and
        // not squeezed.
        Assert.Equal(new RectF(u, v, uw, vh), call.uv);
    }

    [Fact]
    public void EmptyFillDrawsNothing()
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var img = UiScene.AddImage(UiScene.Box(canvas.sceneObject, "fill", 0, 0, 200, 100), ColorF.white);
        img.type = EnumImageType.Filled;
        // A fill of zero must give no call at all, not a call with an empty rectangle.
        img.fillAmount = 0;
        ui.Step();
        Assert.Empty(ui.recorder.calls);
    }

    /// <summary>
    /// Throws on every draw, to show that a failure in one graphic is contained.
    /// </summary>
    private sealed class Broken : UIGraphic
    {
        public override void Draw(IGraphics target, in UIDrawArgs args) => throw new InvalidOperationException("no paint");
    }

    [Fact]
    public void ABrokenGraphicIsLoggedOnceAndTheRestStillDraw()
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        UiScene.Box(canvas.sceneObject, "bad", 0, 0, 10, 10).AddComponent<Broken>();
        UiScene.AddImage(UiScene.Box(canvas.sceneObject, "good", 0, 0, 10, 10), ColorF.red);
        ui.Step(3);
        // Three frames are drawn, yet the list holds one call, since it covers the latest frame
        // only. The error appears once although the graphic threw in each frame.
        Assert.Single(ui.recorder.calls);
        var error = Assert.Single(ui.log.errors);
        Assert.StartsWith("drawing Broken of 'bad' failed: System.InvalidOperationException: no paint", error);
    }
}
