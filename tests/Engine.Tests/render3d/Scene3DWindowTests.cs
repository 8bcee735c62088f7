/*
 * Runs small 3D scenes through the window host for three frames and compares single pixels of the
 * saved screenshot with expected colours. A setup callback builds the scene and hands its camera
 * out through a captured variable; after the run, At projects world points through that camera to
 * find the pixels to read. Shoot wraps the run and demands a clean log, so the broken-shader test,
 * which expects an error, calls the host itself. Without a display the tests return early and
 * count as passed.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>Draws 3D scenes in the real window host (under Xvfb in CI) and checks the screenshot's pixels.</summary>
public class Scene3DWindowTests(ITestOutputHelper output)
{
    private const int Width = 320;
    private const int Height = 240;
    /// <summary>
    /// Unlike the host's red clear, so a corner pixel tells which of the two clears it came from.
    /// </summary>
    private static readonly ColorF sky = ColorF.FromBytes(40, 60, 200);

    private bool HaveDisplay() => Display.Available(output.WriteLine);

    /// <summary>
    /// The position is set before LookAt, because the turn depends on where the camera stands.
    /// </summary>
    private static CameraView AddCamera(Vector3 position, Vector3 target, ColorF clear)
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = position;
        cam.transform.LookAt(target);
        cam.clearColor = clear;
        return cam;
    }

    /// <summary>
    /// A null material is accepted, and EnumPrimitive.None leaves the shape to a mesh the caller
    /// assigns to the returned renderer.
    /// </summary>
    private static MeshRenderer AddShape(string name, EnumPrimitive shape, Vector3 position, Material? material)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.transform.position = position;
        r.primitive = shape;
        r.material = material;
        return r;
    }

    /// <summary>
    /// The host writes its picture into a temporary folder, and the file is decoded before that
    /// folder is disposed on return. The caller opens the log capture first and passes it in, so
    /// that messages from the whole run are covered; a failing exit code or an unclean log ends the
    /// test before any pixel is compared.
    /// </summary>
    private static Texture Shoot(Action<EngineRuntime> setup, LogCapture log)
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "frame.png");
        // The window host's own clear is red: any corner that shows it means the camera did not clear.
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false, clearColor = ColorF.red }, setup);
        Assert.Equal(0, code);
        log.AssertClean();
        return Texture.Decode(File.ReadAllBytes(shot), "shot");
    }

    /// <summary>
    /// Projects with the same width and height as the screenshot, so the result indexes its pixels
    /// directly. The cast cuts off the fraction: 160.7 becomes column 160.
    /// </summary>
    private static (int x, int y) At(CameraView cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world, Width, Height);
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Plain mean of the three channels, without perceptual weights; alpha is left out.
    /// </summary>
    private static float Brightness(ColorF c) => (c.r + c.g + c.b) / 3;

    [Fact]
    public void LitCubeShowsItsLitFaceBrighterThanItsShadedFaceOverTheClearColour()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        CameraView? cam = null;
        var image = Shoot(_ =>
        {
            cam = AddCamera(new Vector3(0, 2, 3), Vector3.Zero, sky);
            var light = new SceneObject("Sun").AddComponent<DirectionalLight>();
            // From the origin this direction normalises to about (0, -0.98, -0.196). The top face,
            // with its normal up, therefore receives 0.98 of the light and the front face, with
            // its normal along +Z, 0.196.
            light.transform.LookAt(new Vector3(0, -1, -0.2f));
            light.ambientColor = new ColorF(0.2f, 0.2f, 0.2f);
            AddShape("Cube", EnumPrimitive.Cube, Vector3.Zero, new Material("White"));
        }, log);

        // The four corners, one pixel in from the border, lie outside the cube's outline and must
        // show the camera's clear.
        foreach (var (x, y) in new[] { (1, 1), (Width - 2, 1), (1, Height - 2), (Width - 2, Height - 2) })
            AssertNear(sky, image.GetPixel(x, y));
        // The unit cube reaches 0.5 from its centre, so these two points are the middles of the
        // top and front faces, well away from edges where colours mix.
        var (tx, ty) = At(cam!, new Vector3(0, 0.5f, 0));
        var (fx, fy) = At(cam!, new Vector3(0, 0, 0.5f));
        var top = image.GetPixel(tx, ty);
        var front = image.GetPixel(fx, fy);
        output.WriteLine($"top face {top} at ({tx}, {ty}), front face {front} at ({fx}, {fy})");
        // Top: ambient 0.2 plus almost full light; front: ambient plus a fifth of it.
        Assert.True(Brightness(top) > 0.9f, $"the lit top face is {top}");
        // Expected about 0.2 + 0.196 = 0.396. The top would reach 1.18 and is cut to 1 in the
        // picture, which is why it has a lower bound alone.
        Assert.InRange(Brightness(front), 0.3f, 0.5f);
        Assert.True(MathF.Abs(top.r - top.b) < 0.05f, $"a white material under white light stays grey: {top}");
    }

    [Fact]
    public void NamedColourPropertiesReachTheShaderAndUnsetOnesTakeTheDefault()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        // The initial values in the GLSL are the defaults under test: blue at full strength, shown
        // by a material that sets neither property. The output ignores light, so the expected
        // colours are exact products.
        var shader = Shader.Parse("""
            #version 330
            uniform vec4 _MainColor = vec4(0.0, 0.0, 1.0, 1.0);
            uniform float _Strength = 1.0;
            out vec4 finalColor;
            void main() { finalColor = vec4(_MainColor.rgb * _Strength, 1.0); }
            """, "Flat");
        CameraView? cam = null;
        var image = Shoot(_ =>
        {
            cam = AddCamera(new Vector3(0, 0, 4), Vector3.Zero, ColorF.black);
            var green = new Material("Green", shader);
            green.SetColor("_MainColor", ColorF.green);
            green.SetFloat("_Strength", 0.5f);
            // Drawn after the green one with the same shader: it must not inherit green or 0.5.
            AddShape("Left", EnumPrimitive.Cube, new Vector3(-1, 0, 0), green);
            AddShape("Right", EnumPrimitive.Cube, new Vector3(1, 0, 0), new Material("Plain", shader));
        }, log);

        // The camera looks from +Z, so the visible faces of both cubes lie at z = 0.5. Left gives
        // green times 0.5, or (0, 0.5, 0); Right keeps the shader's blue times 1.
        var (lx, ly) = At(cam!, new Vector3(-1, 0, 0.5f));
        var (rx, ry) = At(cam!, new Vector3(1, 0, 0.5f));
        AssertNear(new ColorF(0, 0.5f, 0), image.GetPixel(lx, ly));
        AssertNear(ColorF.blue, image.GetPixel(rx, ry));
    }

    [Fact]
    public void TexturesSpritesAndMeshesOfManyVerticesAreDrawn()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        // Two texels side by side, yellow then cyan. A byte of 250 reads back as 250 / 255 = 0.98,
        // the value the assertions use.
        var checker = Texture.Decode(TestPng.Encode(2, 1, (x, _) => x == 0 ? ((byte)250, (byte)250, (byte)0, (byte)255) : ((byte)0, (byte)250, (byte)250, (byte)255)), "Checker");
        var spriteTexture = Texture.Solid("Magenta", 8, 8, new ColorF(1, 0, 1));
        CameraView? cam = null;
        var image = Shoot(_ =>
        {
            cam = AddCamera(new Vector3(0, 0, 5), Vector3.Zero, ColorF.black);
            // The unlit shader keeps the texture's colours independent of any lighting, so they
            // can be compared directly.
            var textured = new Material("Checker", ShaderLibrary.UnlitName) { mainTexture = checker };
            var quad = AddShape("Quad", EnumPrimitive.Plane, new Vector3(-1.2f, 0, 0), textured);
            quad.transform.localEulerAngles = new Vector3(90, 0, 0); // face the camera
            // The plane lies in X and Z before its turn, so those are the axes to scale; the
            // result is 1.5 units wide and high on screen.
            quad.transform.localScale = new Vector3(1.5f, 1, 1.5f);
            // No primitive here: the shape comes from the mesh alone. Grid(300) has 301 × 301 =
            // 90,601 vertices, above the 65,536 that 16-bit indices can address.
            AddShape("Grid", EnumPrimitive.None, new Vector3(1.2f, 0.9f, 0), new Material("Red", ShaderLibrary.UnlitName) { color = ColorF.red })
                .mesh = Grid(300);
            var sprite = new SceneObject("Marker").AddComponent<SpriteRenderer>();
            sprite.sprite = Sprite.FromTexture(spriteTexture);
            sprite.pixelsPerUnit = 8; // one world unit square
            sprite.transform.position = new Vector3(1.2f, -1, 0);
        }, log);

        // The plane's texture: left half the first texel, right half the second (u grows to the right).
        // Sampled at the texel centres (a quarter and three quarters across), where filtering changes nothing.
        var first = At(cam!, new Vector3(-1.575f, 0, 0));
        // The quad spans x from -1.95 to -0.45. A quarter across is -1.95 + 0.375 = -1.575, and
        // three quarters across is -0.825.
        var second = At(cam!, new Vector3(-0.825f, 0, 0));
        AssertNear(new ColorF(0.98f, 0.98f, 0), image.GetPixel(first.x, first.y));
        AssertNear(new ColorF(0, 0.98f, 0.98f), image.GetPixel(second.x, second.y));
        var grid = At(cam!, new Vector3(1.2f, 0.9f, 0));
        AssertNear(ColorF.red, image.GetPixel(grid.x, grid.y));
        var marker = At(cam!, new Vector3(1.2f, -1, 0));
        AssertNear(new ColorF(1, 0, 1), image.GetPixel(marker.x, marker.y));
    }

    [Fact]
    public void AShaderThatDoesNotCompileIsReportedOnceAndTheStandardShaderDrawsInstead()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "frame.png");
        // This parses as a Shader without trouble; the undeclared name `nonsense` fails later,
        // when the GLSL is compiled.
        var broken = Shader.Parse("#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }\n", "Broken");
        CameraView? cam = null;
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false }, _ =>
        {
            cam = AddCamera(new Vector3(0, 0, 4), Vector3.Zero, ColorF.black);
            AddShape("Box", EnumPrimitive.Cube, Vector3.Zero, new Material("Bad", broken) { color = ColorF.green });
        });

        Assert.Equal(0, code);
        // Compares the whole error list, so a message repeated in any of the three frames would
        // fail the test, as would any other error.
        Assert.Equal(["shader 'Broken' could not be compiled; drawn with Standard"], log.errors);
        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");
        var (x, y) = At(cam!, new Vector3(0, 0, 0.5f));
        // No light in the scene: full ambient, so the standard shader shows the plain colour.
        AssertNear(ColorF.green, image.GetPixel(x, y));
    }

    // A square of (n + 1)² vertices facing the camera (+Z), more than one 16-bit index range holds.
    private static Mesh Grid(int n)
    {
        // Rows of n + 1 vertices from the bottom up, with vertex (x, y) at index y * (n + 1) + x.
        // Dividing by n and taking off 0.5 centres the square on the origin with side 1. An n of
        // zero would divide by zero.
        var positions = new Vector3[(n + 1) * (n + 1)];
        for (var y = 0; y <= n; y++)
            for (var x = 0; x <= n; x++)
                positions[y * (n + 1) + x] = new Vector3((float)x / n - 0.5f, (float)y / n - 0.5f, 0);
        var indices = new List<int>();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var a = y * (n + 1) + x;
                // Two triangles per cell, both counter-clockwise seen from +Z, sharing the
                // diagonal from a to a + n + 2. For n = 300 the first cell gives 0, 1, 302 and 0,
                // 302, 301.
                indices.AddRange([a, a + 1, a + n + 2, a, a + n + 2, a + n + 1]);
            }
        return new Mesh("Grid", positions, indices.ToArray());
    }

    /// <summary>
    /// Allows under 0.04 per channel, about ten steps of a byte, to absorb rounding and small
    /// differences between drivers. Alpha is not compared.
    /// </summary>
    private static void AssertNear(ColorF expected, ColorF actual)
    {
        var ok = MathF.Abs(expected.r - actual.r) < 0.04f && MathF.Abs(expected.g - actual.g) < 0.04f && MathF.Abs(expected.b - actual.b) < 0.04f;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }
}
