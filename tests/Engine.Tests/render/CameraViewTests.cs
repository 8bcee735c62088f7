/*
 * Checks which camera counts as the main one and how a replaced view matrix affects both drawing
 * and projection. AddCamera puts each camera five units up the Z axis, from where it sees the
 * origin. The drawing test compares the box's recorded rectangle across three host steps: before
 * the override, during it and after the reset.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>The main camera, and a view matrix set over the camera's own until it is reset.</summary>
public sealed class CameraViewTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Any test here also fails if something unexpected was logged during it, so the check
        // comes before the capture is disposed.
        log.AssertClean();
        log.Dispose();
        host.Dispose();
    }

    private static CameraView AddCamera(string name, float depth = 0)
    {
        var cam = new SceneObject(name).AddComponent<CameraView>();
        cam.depth = depth;
        cam.transform.position = new Vector3(0, 0, 5);
        return cam;
    }

    [Fact]
    public void TheMainCameraIsTheEnabledOneThatDrawsFirst()
    {
        Assert.Null(CameraView.main);
        var overlay = AddCamera("Overlay", depth: 5);
        Assert.Same(overlay, CameraView.main);
        var first = AddCamera("First", depth: -1);
        var second = AddCamera("Second", depth: -1);
        // First and Second tie at depth -1, and the one created earlier wins. Both come before the
        // overlay at depth 5.
        Assert.Same(first, CameraView.main);
        first.enabled = false;
        Assert.Same(second, CameraView.main);
        // Deactivating the object rules its camera out just as disabling the component does.
        second.sceneObject.SetActive(false);
        Assert.Same(overlay, CameraView.main);
        SceneObject.DestroyImmediate(overlay.sceneObject);
        Assert.Null(CameraView.main);
    }

    [Fact]
    public void ASetViewMatrixDrawsAndProjectsUntilItIsReset()
    {
        var cam = AddCamera("Camera");
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.primitive = EnumPrimitive.Cube;
        host.Step();
        var centred = host.recorder.CallsOf("Box")[0].rect.center;
        // The origin lies on the view axis, so it lands in the middle of the 400-pixel width.
        Assert.Equal(200, cam.WorldToScreenPoint(Vector3.Zero, 400, 300).X, 1);
        Assert.False(cam.hasViewOverride);

        // The world shifted one unit to the right in camera space: the box shows right of the middle.
        cam.viewMatrix = cam.transformViewMatrix * Matrix4x4.CreateTranslation(1, 0, 0);
        Assert.True(cam.hasViewOverride);
        host.Step();
        var moved = host.recorder.CallsOf("Box")[0].rect.center;
        // System.Numerics multiplies row vectors from the left, so the translation on the right
        // acts after the view transform, in camera space.
        Assert.True(moved.X > centred.X + 20, $"{moved} against {centred}");
        Assert.True(cam.WorldToScreenPoint(Vector3.Zero, 400, 300).X > 220);
        // The camera's transform does not move.
        Assert.Equal(new Vector3(0, 0, 5), cam.transform.position);

        cam.ResetViewMatrix();
        Assert.Equal(cam.transformViewMatrix, cam.viewMatrix);
        host.Step();
        Assert.Equal(centred, host.recorder.CallsOf("Box")[0].rect.center);
    }
}
