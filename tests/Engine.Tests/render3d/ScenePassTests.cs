/*
 * Steps a headless host and checks the draw calls it recorded, so no window or pixels are
 * involved. The helpers build cameras and cubes, Frame advances the host once and returns a copy
 * of that frame's calls, and Describe turns calls into short strings whose order can be compared
 * as a list. Expected screen positions rest on the host's 400 by 300 screen and a 60° camera. The
 * light test swaps in a renderer with its own probe, since it needs the light passed to the camera
 * rather than the calls.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>What cameras draw in the headless host: the recorder's 3D calls.</summary>
public class ScenePassTests : IDisposable
{
    /// <summary>
    /// Rectangles expected in the tests are worked out for this size: the centre is (200, 150) and
    /// the whole screen is 400 by 300.
    /// </summary>
    private readonly HeadlessHost host = new() { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// An unturned camera looks along -Z, so from the default z of 5 it sees the origin five units
    /// ahead.
    /// </summary>
    private static CameraView AddCamera(string name = "Camera", float z = 5)
    {
        var cam = new SceneObject(name).AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, z);
        return cam;
    }

    /// <summary>
    /// With no materials given, the array is empty and the mesh is still drawn once, with the
    /// material named Default.
    /// </summary>
    private static MeshRenderer AddShape(string name, Vector3 position, params Material[] materials)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.primitive = EnumPrimitive.Cube;
        r.transform.position = position;
        r.materials = materials;
        return r;
    }

    /// <summary>
    /// The copy keeps the result steady when a test steps the host again. The recorded list covers
    /// the latest frame alone, which is why tests that step three times still find a single mesh
    /// call.
    /// </summary>
    private List<DrawCall> Frame()
    {
        host.Step();
        return host.drawCalls.ToList();
    }

    /// <summary>
    /// Mesh and sprite lines begin with the camera's name, so a comparison also proves which camera
    /// drew what. Kinds without a case of their own, such as Rect, give just their name.
    /// </summary>
    private static string Describe(DrawCall c) => c.kind switch
    {
        EnumDrawKind.Clear => $"clear {c.camera} {c.color}",
        EnumDrawKind.ClearDepth => $"depth {c.camera}",
        EnumDrawKind.Mesh => $"{c.camera}: {c.source} {c.mesh} {c.material}",
        EnumDrawKind.WorldSprite => $"{c.camera}: {c.source} sprite {c.sprite}",
        _ => c.kind.ToString(),
    };

    [Fact]
    public void CameraClearsToItsColourThenDrawsItsMeshesAndTheUiComesLast()
    {
        var cam = AddCamera();
        // In hexadecimal 10, 20 and 30 are 0A, 14 and 1E, with full alpha FF: the #0A141EFF
        // expected below.
        cam.clearColor = ColorF.FromBytes(10, 20, 30);
        AddShape("Box", Vector3.Zero, new Material("Stone") { color = ColorF.green });
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(400, 300));
        UiScene.AddImage(UiScene.Box(canvas.sceneObject, "Panel", 0, 0, 100, 100), ColorF.white);

        var calls = Frame();

        Assert.Equal(["clear Camera #0A141EFF", "Camera: Box Cube Stone", "Rect"], calls.Select(Describe));
        var box = calls[1];
        Assert.Equal(ColorF.green, box.color);
        Assert.Equal(ShaderLibrary.StandardName, box.shader);
        // A unit cube 5 units in front of a 60° camera: centred; its near face (4.5 away) is the widest part.
        Assert.Equal(200, box.rect.center.X, 0.5f);
        Assert.Equal(150, box.rect.center.Y, 0.5f);
        // Half of 60° is π / 6, so at distance 4.5 the view is 2 × 4.5 × 0.577 = 5.196 units high.
        // One unit of that on 300 pixels is about 57.7.
        Assert.Equal(300 / (2 * 4.5f * MathF.Tan(MathF.PI / 6)), box.rect.height, 0.01f);
        log.AssertClean();
    }

    [Fact]
    public void WithoutACameraOnlyTheUiIsRecorded()
    {
        // The box is there to show that a mesh without a camera leaves no call, not even a clear.
        AddShape("Box", Vector3.Zero);
        var canvas = UiScene.AddCanvas("Canvas", new Vector2(400, 300));
        UiScene.AddImage(UiScene.Box(canvas.sceneObject, "Panel", 0, 0, 100, 100), ColorF.white);

        Assert.Equal([EnumDrawKind.Rect], Frame().Select(c => c.kind));
        log.AssertClean();
    }

    [Fact]
    public void CamerasDrawByDepthWithTheirOwnClearAndLayers()
    {
        // Created before Main but given the higher depth, so creation order alone would put the
        // cameras the wrong way round.
        var overlay = AddCamera("Overlay");
        overlay.depth = 1;
        overlay.clearMode = EnumCameraClear.Depth;
        // Bit 5 stands for layer 5, where Hud is placed; Main takes the complement. The two masks
        // share no layer, so World and Hud are each drawn once.
        overlay.cullingMask = 1 << 5;
        var main = AddCamera("Main");
        main.cullingMask = ~(1 << 5);
        // Neither the disabled camera nor the inactive object below may leave a trace in the list,
        // not even a clear.
        var off = AddCamera("Off");
        off.enabled = false;
        AddShape("World", Vector3.Zero);
        AddShape("Hud", Vector3.Zero).sceneObject.layer = 5;
        var hidden = AddShape("Hidden", Vector3.Zero);
        hidden.sceneObject.SetActive(false);

        Assert.Equal(
            ["clear Main #304C78FF", "Main: World Cube Default", "depth Overlay", "Overlay: Hud Cube Default"],
            Frame().Select(Describe));
        log.AssertClean();
    }

    [Fact]
    public void EachMaterialDrawsTheMeshOnceInListOrderAndEmptySlotsUseThePlainMaterial()
    {
        AddCamera();
        var r = AddShape("Statue", Vector3.Zero, new Material("Base"));
        r.AddMaterial(new Material("Frost"));
        var slots = AddShape("Slots", new Vector3(1, 0, 0));
        // A null entry still draws the mesh, with the Default material, and keeps its place ahead
        // of Second.
        slots.materials = [null, new Material("Second")];

        Assert.Equal(
            ["clear Camera #304C78FF", "Camera: Statue Cube Base", "Camera: Statue Cube Frost", "Camera: Slots Cube Default", "Camera: Slots Cube Second"],
            Frame().Select(Describe));
        log.AssertClean();
    }

    [Fact]
    public void TransparentMeshesAndSpritesFollowTheOpaqueOnesFarToNearBySortingOrder()
    {
        // From z = 10 the distances are Wall 16, FarGlass 14, Leaves 10, NearGlass 6 and Label 4.
        // The shapes are added out of that order, so the expected list can come about only by
        // sorting: opaque first, then transparent by sorting order, then far to near.
        AddCamera(z: 10);
        var glass = new ColorF(1, 1, 1, 0.5f);
        AddShape("NearGlass", new Vector3(0, 0, 4), new Material("Glass") { color = glass });
        AddShape("FarGlass", new Vector3(0, 0, -4), new Material("Glass") { color = glass });
        AddShape("Wall", new Vector3(0, 0, -6), new Material("Brick"));
        // An opaque colour marked transparent (a texture with see-through parts) sorts with the glass.
        AddShape("Leaves", new Vector3(0, 0, 0), new Material("Leaf") { transparent = true });
        var sprite = new SceneObject("Label").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.FromTexture(Texture.Solid("Dot", 4, 4, ColorF.white));
        sprite.transform.position = new Vector3(0, 0, 6); // nearest of all, but sorted first by its order
        sprite.sortingOrder = -1;

        Assert.Equal(
            ["clear Camera #304C78FF", "Camera: Wall Cube Brick", "Camera: Label sprite Dot", "Camera: FarGlass Cube Glass", "Camera: Leaves Cube Leaf", "Camera: NearGlass Cube Glass"],
            Frame().Select(Describe));
        log.AssertClean();
    }

    /// <summary>
    /// The camera stands at z = 5 looking along -Z. At the origin's distance it sees about 3.85
    /// units to either side and 2.89 up and down, so 40 units off is far outside, even counting the
    /// cube's half unit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8)]       // behind the camera
    [InlineData(40, 0, 0)]      // far to the right
    [InlineData(0, -40, 0)]     // far below
    [InlineData(0, 0, -2000)]   // beyond the far plane
    public void MeshesOutsideTheViewAreNotDrawn(float x, float y, float z)
    {
        AddCamera();
        AddShape("Away", new Vector3(x, y, z));
        Assert.DoesNotContain(Frame(), c => c.kind == EnumDrawKind.Mesh);
        log.AssertClean();
    }

    [Fact]
    public void AMeshReachingBehindTheCameraIsDrawnOverTheWholeScreen()
    {
        AddCamera();
        // Scaled to 4, the cube spans z from 3 to 7 around the camera at 5. Corners behind the
        // camera have no usable projection, so the recorded rectangle must be the full screen.
        AddShape("Around", new Vector3(0, 0, 5)).transform.localScale = new Vector3(4, 4, 4);
        var call = Assert.Single(Frame(), c => c.kind == EnumDrawKind.Mesh);
        Assert.Equal(new RectF(0, 0, 400, 300), call.rect);
        log.AssertClean();
    }

    [Fact]
    public void WorldSpritesAreSizedByPixelsPerUnitAroundTheirPivotAndFlipTheirTexture()
    {
        var cam = AddCamera();
        var atlas = Texture.Solid("Sheet", 64, 32, ColorF.white);
        var s = new SceneObject("Flag").AddComponent<SpriteRenderer>();
        // The region is the right half of the 64 by 32 sheet, u from 0.5 to 1. Its 32 pixels at 32
        // per unit make one world unit, and the pivot (0, 0) puts the lower left corner at the
        // object's position.
        s.sprite = new Sprite("Flag", atlas, new RectF(32, 0, 32, 32), pivot: new Vector2(0, 0));
        s.pixelsPerUnit = 32;
        s.flipX = true;
        s.color = ColorF.red;

        var call = Assert.Single(Frame(), c => c.kind == EnumDrawKind.WorldSprite);
        // One unit square from the origin up and to the right.
        var corner = cam.WorldToScreenPoint(Vector3.Zero, 400, 300);
        // The upper right corner. Screen y grows downwards, so this point supplies the rectangle's
        // top while the origin supplies its left side.
        var far = cam.WorldToScreenPoint(new Vector3(1, 1, 0), 400, 300);
        Assert.Equal(corner.X, call.rect.x, 0.5f);
        Assert.Equal(far.Y, call.rect.y, 0.5f);
        Assert.Equal(far.X - corner.X, call.rect.width, 0.5f);
        // The right half of the sheet, mirrored: u runs from 1 back to 0.5.
        Assert.Equal(new RectF(1, 0, -0.5f, 1), call.uv);
        Assert.Equal(("Sheet", "Flag", ColorF.red), (call.texture, call.sprite, call.color));
        log.AssertClean();
    }

    [Fact]
    public void TheFirstDirectionalLightLightsTheScene()
    {
        var recorder = new LightProbe();
        var runtime = host.runtime;
        // Replaces the host's renderer before the first step, so both frames report their light to
        // the probe.
        runtime.renderer = new FrameRenderer(recorder, () => (400, 300));
        AddCamera();
        AddShape("Box", Vector3.Zero);

        // A first frame with no light in the scene must pass LightState.none; the lights are added
        // afterwards to show the change from one frame to the next.
        host.Step();
        Assert.Equal(LightState.none, recorder.light);

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.transform.LookAt(new Vector3(0, -1, -0.001f));
        sun.color = new ColorF(1, 0.5f, 0.5f);
        sun.intensity = 2;
        sun.ambientColor = new ColorF(0.1f, 0.1f, 0.1f);
        // A second light, added later and in another colour: were it picked or mixed in, the
        // colour check below would fail.
        new SceneObject("Moon").AddComponent<DirectionalLight>().color = ColorF.blue;
        host.Step();

        // The slight tilt moves the direction about 0.001 away from straight down, which rounds to
        // 0 at two decimals.
        Assert.Equal(0, Vector3.Distance(-Vector3.UnitY, recorder.light.direction), 2);
        // Colour times intensity, (1, 0.5, 0.5) × 2, passed on without clamping to 1. Ambient is
        // not multiplied by the intensity.
        Assert.Equal(new ColorF(2, 1, 1), recorder.light.color);
        Assert.Equal(new ColorF(0.1f, 0.1f, 0.1f), recorder.light.ambient);
        log.AssertClean();
    }

    /// <summary>
    /// Implements both drawing interfaces so FrameRenderer can run a whole frame on it, and keeps
    /// the light of the latest camera pass. The other calls have no output; LayoutText clears its
    /// list so that no old vertices remain.
    /// </summary>
    private sealed class LightProbe : IGraphics, IGraphics3D
    {
        public LightState light;
        public void BeginFrame(int screenWidth, int screenHeight) { }
        public void FillRect(RectF rect, ColorF color) { }
        public void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null) { }
        public void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color) { }
        public void LayoutText(in TextRun run, List<UIVertex> vertices) => vertices.Clear();
        public void DrawGlyphs(in TextRun run, List<UIVertex> vertices) { }
        public void BeginCamera(in CameraPass pass) => light = pass.light;
        public void DrawMesh(in MeshDraw draw) { }
        public void DrawSprite(in SpriteDraw draw) { }
        public void EndCamera() { }
    }

    [Fact]
    public void AnUnknownShaderIsReportedOnceAndDrawnWithTheStandardOne()
    {
        AddCamera();
        AddShape("Box", Vector3.Zero, new Material("Odd", "NoSuchShader"));
        // Three frames, so that a report made once per frame would show up as three errors and
        // fail AssertSingle.
        host.Step(3);

        var call = Assert.Single(host.drawCalls, c => c.kind == EnumDrawKind.Mesh);
        Assert.Equal(ShaderLibrary.StandardName, call.shader);
        log.AssertSingle(EnumLogLevel.ERROR, "material 'Odd': shader 'NoSuchShader' is not known; drawn with Standard");
    }

    [Fact]
    public void ADamagedMeshFileIsReportedOnceAndDrawsNothing()
    {
        AddCamera();
        var r = AddShape("Rock", Vector3.Zero);
        r.mesh = Mesh.FromFile("v 0 0 0\nf 1 2 3\n"u8.ToArray(), "Rock.obj", "Rock");
        // A sound neighbour, to show that the damaged mesh costs its own object the drawing and
        // not the rest of the frame.
        AddShape("Box", Vector3.Zero);
        host.Step(3);

        Assert.Equal(["Box"], host.drawCalls.Where(c => c.kind == EnumDrawKind.Mesh).Select(c => c.source));
        log.AssertSingle(EnumLogLevel.ERROR, "'Rock' draws nothing: mesh 'Rock': OBJ line 2: position 2 does not exist (1 so far)");
    }

    [Fact]
    public void ADestroyedMeshFallsBackToThePrimitive()
    {
        AddCamera();
        var r = AddShape("Shape", Vector3.Zero);
        r.primitive = EnumPrimitive.Sphere;
        // While it is alive, an assigned mesh wins over the primitive, so the first frame records
        // Custom and not Sphere.
        r.mesh = new Mesh("Custom", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Assert.Equal("Custom", Assert.Single(Frame(), c => c.kind == EnumDrawKind.Mesh).mesh);

        // The renderer's mesh property is not reset here, so the next frame must notice by itself
        // that the mesh is destroyed.
        SceneObject.DestroyImmediate(r.mesh);
        Assert.Equal("Sphere", Assert.Single(Frame(), c => c.kind == EnumDrawKind.Mesh).mesh);
        log.AssertClean();
    }
}
