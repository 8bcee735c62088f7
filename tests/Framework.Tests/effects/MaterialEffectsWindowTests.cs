/*
 * Renders small scenes through WindowHost and judges them by pixels of the saved screenshot. Each
 * test hands Shoot a setup callback, which runs after the camera and sun are made, and gets the
 * decoded image back. OnScreen repeats the camera's projection to turn world points into the
 * pixels to sample, so it must agree with the camera placed in Shoot. Each test returns early,
 * without checking anything, when no display is available.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The rim flash, a baked lightmap and the lightning line drawn by the real window host with the sample's shaders, checked in the screenshot.</summary>
public class MaterialEffectsWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly ColorF sky = ColorF.FromBytes(20, 24, 40);
    private readonly TempDir dir_ = new();

    public void Dispose()
    {
        // The lightmap list is static, so it is emptied here to keep one test's bake out of the
        // next scene.
        SceneLightmaps.lightmaps = [];
        dir_.Dispose();
    }

    private static Shader ContentShader(string name) =>
        Shader.Parse(File.ReadAllText(Path.Combine(Repo.root, "content", "Bundles", "fx", name + ".shader.glsl")), name);

    /// <summary>
    /// Runs four frames, then requires exit code 0 and a clean log before decoding the screenshot,
    /// so a shader or setup error that is logged fails here and not as a puzzling pixel.
    /// </summary>
    private Texture? Shoot(string name, Action setup)
    {
        var shot = Path.Combine(dir_.path, name + ".png");
        using var log = new LogCapture();
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 4, screenshotPath = shot, resizable = false }, _ =>
        {
            var cam = new SceneObject("Camera").AddComponent<CameraView>();
            cam.transform.position = new Vector3(0, 0, 6);
            cam.clearColor = sky;
            var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
            sun.transform.rotation = MathEx.FromEulerDegrees(new Vector3(-30, 20, 0));
            setup();
        });
        Assert.Equal(0, code);
        log.AssertClean();
        return Texture.Decode(File.ReadAllBytes(shot), name);
    }

    private static MeshRenderer Ball(string name, float x)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.primitive = EnumPrimitive.Sphere;
        r.transform.position = new Vector3(x, 0, 0);
        r.transform.localScale = new Vector3(2.2f);
        // Red, green and blue are equal, so a gap between red and blue in the picture comes from
        // the flash.
        r.material = new Material("Clay") { color = ColorF.FromBytes(150, 150, 150) };
        return r;
    }

    /// <summary>
    /// Projects a world point to pixels, with Y flipped because rows count downwards. For (1.2, 0,
    /// 0) the depth is 6, the half height 6 * 0.577 = 3.46 and the half width 4.62, which gives x =
    /// (0.26 + 1) * 160 = 201.6 and y = 120. The point must lie in front of the camera, with Z
    /// below 6.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        // The camera of Shoot: at (0, 0, 6) looking down -Z, 60 degrees high.
        var tan = MathF.Tan(MathF.PI / 6);
        var depth = 6 - world.Z;
        return new Vector2((world.X / (depth * tan * Width / Height) + 1) * 0.5f * Width, (1 - world.Y / (depth * tan)) * 0.5f * Height);
    }

    [Fact]
    public void TheRimFlashTintsTheModel()
    {
        if (!Display.Available(output.WriteLine)) return;
        var image = Shoot("rim", () =>
        {
            var rim = new Material("Rim", ContentShader("RimLight")) { transparent = true };
            rim.SetColor("_MainColor", ColorF.white);
            var flashed = Ball("Flashed", -1.6f);
            Ball("Plain", 1.6f);
            var template = new SceneObject("Flash");
            var fx = template.AddComponent<FresnelAnim>();
            // The ball is not a child of the template, so the instantiated effect has to keep
            // pointing at this same object.
            fx.objects = [flashed.sceneObject];
            fx.material = rim;
            fx.colors = [ColorF.FromBytes(255, 40, 20)];
            var live = SceneObject.Instantiate(template);
            SceneObject.DestroyImmediate(template);
            // Show holds the rim until Hide, so the picture does not depend on how long the four
            // frames take.
            live.GetComponent<FresnelAnim>()!.Show(0);
        })!;
        // The middle, near the outer edge and near the bottom of each ball, mirrored so both are seen alike.
        foreach (var (dx, dy) in new[] { (0f, 0f), (0.5f, 0f), (0f, -0.6f) })
        {
            // Both points move outwards from the centre: with dx = 0.5 they are at x = -2.1 and
            // 2.1, which land in columns 72 and 247.
            var a = OnScreen(new Vector3(-1.6f - dx, dy, 1));
            var b = OnScreen(new Vector3(1.6f + dx, dy, 1));
            var flashed = image.GetPixel((int)a.X, (int)a.Y);
            var plain = image.GetPixel((int)b.X, (int)b.Y);
            output.WriteLine($"at ({dx}, {dy}): flashed {flashed}, plain {plain}");
            // The grey ball turns red: red rises well above blue, where the unflashed ball stays grey.
            Assert.True(flashed.r - flashed.b > 0.25f && MathF.Abs(plain.r - plain.b) < 0.05f && flashed.b < plain.b, $"flashed {flashed} against plain {plain}");
        }
    }

    [Fact]
    public void ALightmappedPieceIsDarkWhereItsLightmapIsDark()
    {
        if (!Display.Available(output.WriteLine)) return;
        var image = Shoot("lightmap", () =>
        {
            // Left half in shadow, right half in light, as a baker would write it.
            var pixels = new byte[16 * 16 * 4];
            for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var v = (byte)(x < 8 ? 50 : 250);
                // Four bytes a pixel, row by row: x = 8, y = 1 starts at byte (16 + 8) * 4 = 96.
                var i = (y * 16 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (v, v, v, 255);
            }
            // Record 0 is left without a texture and the wall asks for index 1, so the test also
            // shows that the index picks the record.
            SceneLightmaps.lightmaps = [new LightmapRecord(), new LightmapRecord(new Texture("Baked", 16, 16, pixels))];
            var wall = new SceneObject("Wall").AddComponent<MeshRenderer>();
            wall.primitive = EnumPrimitive.Plane;
            // The plane turned to face the camera.
            wall.transform.rotation = MathEx.FromEulerDegrees(new Vector3(90, 0, 0));
            wall.transform.localScale = new Vector3(5, 1, 4);
            wall.material = new Material("Plaster") { color = ColorF.white };
            wall.lightmapIndex = 1;
        })!;
        var dark = image.GetPixel((int)OnScreen(new Vector3(-1.2f, 0, 0)).X, Height / 2);
        var lit = image.GetPixel((int)OnScreen(new Vector3(1.2f, 0, 0)).X, Height / 2);
        output.WriteLine($"dark half {dark}, lit half {lit}");
        // With a white material the pixel should show the lightmap's own value. Both sides are
        // rounded to one decimal: 50/255 to 0.2 and 250/255 to 1.0.
        Assert.Equal(50 / 255f, dark.g, 1);
        Assert.Equal(250 / 255f, lit.g, 1);
    }

    [Fact]
    public void TheLightningLineIsDrawnBetweenItsEnds()
    {
        if (!Display.Available(output.WriteLine)) return;
        var yellow = ColorF.FromBytes(255, 240, 60);
        var image = Shoot("lightning", () =>
        {
            var o = new SceneObject("Bolt");
            var line = o.AddComponent<LineRenderer>();
            line.width = 0.15f;
            line.color = yellow;
            var bolt = o.AddComponent<UVChainLightning>();
            bolt.displacement = 0.4f;
            bolt.detail = 0.1f;
            bolt.Show(new Vector3(-3, 0, 0), new Vector3(3, 0, 0));
        })!;
        // Starts and stops 0.2 inside the bolt's ends at x = -3 and 3, so the tips are not
        // sampled.
        var left = OnScreen(new Vector3(-2.8f, 0, 0));
        var right = OnScreen(new Vector3(2.8f, 0, 0));
        var columns = 0;
        for (var x = (int)left.X; x <= (int)right.X; x++)
        {
            // 20 pixels are about 0.58 world units at this depth, which leaves room for a
            // displacement of 0.4 and half the line's width.
            for (var y = Height / 2 - 20; y <= Height / 2 + 20; y++)
            {
                var p = image.GetPixel(x, y);
                // The limits sit a little below the bolt's red 1 and green 0.94 and above its blue
                // 0.24, while the sky's red is about 0.08. The break counts a column once however
                // thick the line is.
                if (p.r > 0.85f && p.g > 0.8f && p.b < 0.4f) { columns++; break; }
            }
        }
        output.WriteLine($"{columns} of {(int)right.X - (int)left.X + 1} columns show the bolt");
        // Columns 63 to 256 must all show the bolt, 194 in total, so a single gap in the line
        // fails the test.
        Assert.Equal((int)right.X - (int)left.X + 1, columns);
        Assert.Equal(sky.b, image.GetPixel(Width / 2, 10).b, 1);
    }
}
