/*
 * Checks the geometry of canvases: scale factor, rectangle layout, and conversion between screen,
 * canvas, local and world points. UiScene supplies a screen of a given size and helpers that add
 * canvases and boxes. Screen points are pixels from the top left with Y down, while canvas points
 * are scaled units from the bottom left with Y up, so most expected values include a flip as well
 * as a scale. The camera tests add a perspective projection between the two.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public class CanvasLayoutTests
{
    /// <summary>
    /// Match 0 follows the width and 1 the height. On 1280x1440 the width ratio is 1 and the height
    /// ratio 2; halfway gives √2, not 1.5, because the blend is geometric. Where both ratios agree,
    /// as with 640x360, match has no effect.
    /// </summary>
    [Theory]
    // screen, reference, match → scale
    [InlineData(1280, 720, 1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 1280, 720, 0f, 2f)]
    [InlineData(1280, 1440, 1280, 720, 0f, 1f)]
    [InlineData(1280, 1440, 1280, 720, 1f, 2f)]
    [InlineData(1280, 1440, 1280, 720, 0.5f, 1.41421356f)]
    [InlineData(640, 360, 1280, 720, 0.3f, 0.5f)]
    [InlineData(1280, 720, 1280, 720, 7f, 1f)] // match is clamped to 0..1
    public void ScaleFollowsReferenceResolutionAndMatch(int sw, int sh, float rw, float rh, float match, float expected)
    {
        using var ui = new UiScene(sw, sh);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(rw, rh));
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ComputeScaleFactor(sw, sh), 4);
        canvas.UpdateScale(sw, sh);
        // The canvas size is the screen size divided by the scale, so canvas units times scale
        // fill the screen exactly.
        Assert.Equal(new Vector2(sw / expected, sh / expected), canvas.size);
        Assert.Equal(expected, canvas.transform.localScale.X, 4);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheReference()
    {
        using var ui = new UiScene(1000, 500);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(100, 100));
        canvas.scaleMode = EnumCanvasScaleMode.ConstantPixelSize;
        canvas.constantScaleFactor = 1.5f;
        // The reference of 100x100 would give another scale here; in this mode the constant factor
        // is returned as it is.
        Assert.Equal(1.5f, canvas.ComputeScaleFactor(1000, 500));
    }

    /// <summary>
    /// In the first row a 100x50 child sits centred at (400, 300): its left edge is 350 and its top
    /// edge 325. Scaled by 2 that is x = 700 and y = 1200 − 650 = 550, with size 200x100. Where the
    /// anchors differ, sizeDelta is added to the stretched size, so −20 in the third row leaves 10
    /// units, or 20 pixels, on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect on a 1600x1200 screen (canvas 800x600, scale 2)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 700f, 550f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 20f, 1080f, 60f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 20f, 20f, 1560f, 1160f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, 1490f, 10f, 100f, 100f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 40f, 0f, 560f, 1600f, 80f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 800f, 1200f)]
    public void RectsFollowAnchorsPivotAndStretchOnScreen(
        float minX, float minY, float maxX, float maxY, float px, float py, float posX, float posY, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UiScene(1600, 1200);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var child = new SceneObject("child", rect: true);
        child.transform.SetParent(canvas.transform);
        var rt = child.rectTransform!;
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(w, h);
        Assert.Equal(new RectF(ex, ey, ew, eh), canvas.GetScreenRect(rt));
    }

    [Fact]
    public void NestedRectsComposeThroughParents()
    {
        using var ui = new UiScene(800, 600);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        var panel = UiScene.Box(canvas.sceneObject, "panel", 100, 100, 200, 100);
        var inner = new SceneObject("inner", rect: true);
        inner.transform.SetParent(panel.transform);
        inner.rectTransform!.Fill();
        // After Fill the rectangle matches its parent, so a delta of −20 about the centre insets
        // each side by 10: (100, 100, 200, 100) becomes (110, 110, 180, 80).
        inner.rectTransform.sizeDelta = new Vector2(-20, -20);
        Assert.Equal(new RectF(110, 110, 180, 80), canvas.GetCanvasRect(inner.rectTransform));
        // The top edge on the canvas is 110 + 80 = 190, and the screen rectangle starts there,
        // measured down from 600.
        Assert.Equal(new RectF(110, 600 - 190, 180, 80), canvas.GetScreenRect(inner.rectTransform));
    }

    [Fact]
    public void ScreenAndCanvasPointsConvertBothWays()
    {
        using var ui = new UiScene(1600, 1200);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        // Screen Y grows downwards from the top, canvas Y upwards from the bottom.
        Assert.Equal(new Vector2(50, 500), canvas.ScreenToCanvasPoint(new Vector2(100, 200)));
        // The scale is 2: x = 50 × 2 = 100, and y = (600 − 500) × 2 = 200.
        Assert.Equal(new Vector2(100, 200), canvas.CanvasToScreenPoint(new Vector2(50, 500)));

        var box = UiScene.Box(canvas.sceneObject, "box", 100, 100, 200, 100);
        box.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        box.rectTransform.anchoredPosition = new Vector2(200, 150); // centre at (200, 150)
        Assert.True(canvas.ScreenPointToLocalPointInRect(box.rectTransform, canvas.CanvasToScreenPoint(new Vector2(210, 140)), out var local));
        // Local points are measured from the rectangle's pivot, here its centre: 210 − 200 = 10
        // and 140 − 150 = −10.
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(-10f, local.Y, 3);
    }

    [Fact]
    public void CameraProjectsWorldPositionsToScreenPoints()
    {
        using var ui = new UiScene(800, 600);
        var camObject = new SceneObject("Camera");
        var cam = camObject.AddComponent<CameraView>();
        cam.fieldOfView = 90;
        // The camera sits at the origin looking along −Z, so this point is straight ahead and
        // lands mid-screen. The returned Z is the distance in front of the camera.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, -10));
        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        // With a 90° vertical field of view, y = distance is the top edge of the screen.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, -10));
        Assert.Equal(0f, top.Y, 3);
        // A point behind the camera gets a negative Z, which callers can use to tell it from a
        // visible one.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10)).Z < 0);
        // The Z passed in is the distance from the camera, needed because a screen point alone
        // only fixes a direction.
        var back = cam.ScreenToWorldPoint(new Vector3(600, 150, 10));
        var again = cam.WorldToScreenPoint(back);
        Assert.Equal(600f, again.X, 2);
        Assert.Equal(150f, again.Y, 2);

        var canvas = UiScene.AddCanvas("Canvas", new Vector2(800, 600));
        canvas.renderMode = EnumCanvasRenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        Assert.Same(cam, canvas.eventCamera);
        Assert.Equal(new Vector2(400, 300), Canvas.WorldToScreenPoint(canvas.eventCamera, new Vector3(0, 0, -10)));
        // No camera: the position is read as screen pixels with Y up.
        Assert.Equal(new Vector2(100, 550), Canvas.WorldToScreenPoint(null, new Vector3(100, 50, 0)));
    }

    [Fact]
    public void WorldCanvasPointsRoundTripThroughItsCamera()
    {
        using var ui = new UiScene(800, 600);
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        var canvas = UiScene.AddCanvas("WorldCanvas", new Vector2(800, 600));
        canvas.renderMode = EnumCanvasRenderMode.WorldSpace;
        canvas.worldCamera = cam;
        canvas.transform.localPosition = new Vector3(0, 0, -500);
        // The canvas is 200x100 units, so (100, 50) is its centre. It lies on the camera's axis
        // and must project to the middle of the 800x600 screen.
        canvas.sceneObject.rectTransform!.sizeDelta = new Vector2(200, 100);
        var centre = canvas.CanvasToScreenPoint(new Vector2(100, 50));
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        // Going back from the screen can fail, hence the Try form. An off-centre point is used so
        // that a swapped or flipped axis would show.
        Assert.True(canvas.TryScreenToCanvasPoint(canvas.CanvasToScreenPoint(new Vector2(30, 80)), out var p));
        Assert.Equal(30f, p.X, 1);
        Assert.Equal(80f, p.Y, 1);
    }
}
