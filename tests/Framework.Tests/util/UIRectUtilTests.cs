/*
 * Checks UIRectUtil.WorldPosToUIPos, which turns a world position into a position local to a UI
 * rectangle. CanvasWithPanel builds a canvas with one child panel in a chosen render mode, and
 * each canvas test then compares the result with hand-computed coordinates. The runtime, the log
 * tap and the fixed screen size are set up per test.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class UIRectUtilTests : IDisposable
{
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// At this size the canvas centre is (640, 360), which the expected coordinates rely on.
    /// </summary>
    public UIRectUtilTests() => Screen.SetSize(1280, 720);

    public void Dispose()
    {
        // The log tap is disposed last, so it is still in place while the runtime shuts down.
        runtime_.Dispose();
        log_.Dispose();
    }

    private static (Canvas canvas, RectTransform panel) CanvasWithPanel(EnumCanvasRenderMode mode)
    {
        var root = new SceneObject("Canvas", rect: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.scaleMode = EnumCanvasScaleMode.ConstantPixelSize;
        var panel = new SceneObject("panel", rect: true);
        panel.transform.SetParent(root.transform);
        var rt = panel.rectTransform!;
        rt.sizeDelta = new Vector2(200, 100);
        return (canvas, rt);
    }

    [Fact]
    public void OverlayCanvasReadsTheWorldPositionAsAScreenPosition()
    {
        var (_, panel) = CanvasWithPanel(EnumCanvasRenderMode.ScreenSpaceOverlay);
        panel.anchoredPosition = new Vector2(100, 50);   // pivot at canvas (740, 410)

        // The result is measured from the pivot: 750 - 740 = 10 and 400 - 410 = -10.
        var local = UIRectUtil.WorldPosToUIPos(new Vector3(750, 400, 0), panel);

        Assert.True(EngineUtils.Vector2Equal(new Vector2(10, -10), local), local.ToString());
        log_.AssertClean();
    }

    [Fact]
    public void CameraCanvasProjectsThroughItsCamera()
    {
        var (canvas, panel) = CanvasWithPanel(EnumCanvasRenderMode.ScreenSpaceCamera);
        canvas.worldCamera = new SceneObject("cam").AddComponent<CameraView>();

        var centre = UIRectUtil.WorldPosToUIPos(new Vector3(0, 0, -10), panel);
        // Half-way to the right edge of the view at depth 10: tan(30°) × 10 × 16/9 × 0.5.
        var right = UIRectUtil.WorldPosToUIPos(new Vector3(5.1320f, 0, -10), panel);

        Assert.InRange(centre.X, -0.01f, 0.01f);
        Assert.InRange(centre.Y, -0.01f, 0.01f);
        // The right edge lies 640 pixels from the centre, so half-way is 320; the tolerance
        // absorbs float error in the projection.
        Assert.InRange(right.X, 319.9f, 320.1f);
        Assert.InRange(right.Y, -0.01f, 0.01f);
        log_.AssertClean();
    }

    [Fact]
    public void RectangleWithoutCanvasGivesZero()
    {
        var loose = new SceneObject("loose", rect: true);
        Assert.Equal(Vector2.Zero, UIRectUtil.WorldPosToUIPos(new Vector3(5, 5, 5), loose.rectTransform!));
    }
}
