/*
 * Checks two values that reach a draw call from outside the geometry: the lightmap picked by a
 * renderer's index, and the texture offset, scale and alpha taken from an image's material. Both
 * tests set up a small scene, step the host once and look up the call by source or kind.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Renderers lit by a slot of the scene's lightmaps, and images whose material moves their texture.</summary>
public class LightmapDrawTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 320, screenHeight = 240 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The lightmap list is static and outlives the host, so it is emptied here to keep one
        // test's maps out of the next.
        SceneLightmaps.lightmaps = [];
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(1, "Shade")]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    [InlineData(2, null)]
    public void ARendererIsDrawnWithTheTextureOfItsSlot(int index, string? lightmap)
    {
        // Slot 0 exists but has no texture, and only slot 1 has one. Indices -1 and 2 fall outside
        // the list and must give no lightmap instead of failing.
        SceneLightmaps.lightmaps = [new LightmapRecord(), new LightmapRecord(Texture.Solid("Shade", 4, 4, ColorF.black))];
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 2, 5);
        var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
        floor.primitive = EnumPrimitive.Plane;
        floor.lightmapIndex = index;
        host.Step();
        Assert.Equal(lightmap, Assert.Single(host.drawCalls, c => c.source == "Floor").lightmap);
    }

    [Fact]
    public void AnImageReadsItsTextureWhereItsMaterialMovesIt()
    {
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(320, 240));
        var image = UiScene.AddImage(UiScene.Box(canvas.sceneObject, "Water", 0, 0, 100, 100), ColorF.white);
        image.sprite = Sprite.FromTexture(Texture.Solid("Waves", 8, 8, ColorF.white));
        image.material = new Material("Flow", "Unlit") { color = new ColorF(1, 1, 1, 0.5f), mainTextureOffset = new Vector2(0.25f, -0.5f), mainTextureScale = new Vector2(2, 1) };
        host.Step();
        var call = Assert.Single(host.drawCalls, c => c.kind == EnumDrawKind.Texture);
        // The sprite's full range (0, 0, 1, 1) is scaled by (2, 1) and shifted by the offset, with
        // no wrapping into 0 to 1. Alpha is the image's 1 times the material's 0.5.
        Assert.Equal((new RectF(0.25f, -0.5f, 2, 1), 0.5f), (call.uv, call.color.a));
    }
}
