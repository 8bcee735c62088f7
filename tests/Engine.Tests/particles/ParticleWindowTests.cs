/*
 * Draws a small particle scene in a real window for three frames and judges it from the saved
 * screenshot. The callback given to WindowHost.Run builds the camera, the dots and a cube; once
 * Run has returned, the test decodes the picture and projects world points through the same camera
 * to find the pixels to compare. AddDot places one motionless particle at a known spot, which is
 * what makes those projected points meaningful.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>Particle systems drawn by the real window host (under Xvfb in CI), checked in the screenshot's pixels.</summary>
public class ParticleWindowTests(ITestOutputHelper output)
{
    private const int Width = 320;
    private const int Height = 240;

    private static ParticleSystem AddDot(string name, Vector3 at, ColorF color, float size, EnumParticleBlend blend, Texture texture)
    {
        var o = new SceneObject(name);
        // The object stays inactive until the last field is set, so the system first becomes
        // active with its burst, colour and texture already in place.
        o.SetActive(false);
        o.transform.position = at;
        var ps = o.AddComponent<ParticleSystem>();
        // With no steady emission the burst is the source of the dot. Zero speed keeps it at the
        // object's position and the long lifetime outlasts the three frames.
        ps.emissionRate = 0;
        ps.startSpeed = new ParticleRange(0);
        ps.startLifetime = new ParticleRange(1000);
        ps.startSize = new ParticleRange(size);
        ps.startColor = new ParticleColorRange(color);
        ps.blend = blend;
        ps.texture = texture;
        ps.bursts.Add(new ParticleBurst(0, 1));
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void ParticlesFaceTheCameraWithTheirTextureColourAndBlendAndHideBehindMeshes()
    {
        // Without a display the test returns here and counts as passed, with nothing checked.
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "particles.png");
        var white = Texture.Solid("White", 4, 4, ColorF.white);
        // Yellow on the left half, cyan on the right: the quad shows its texture the right way round.
        var halves = Texture.Decode(TestPng.Encode(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)255, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)255, (byte)255)), "Halves");
        // Assigned inside the callback and kept, because the pixel checks need its projection
        // after the window has closed.
        CameraView? cam = null;
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false }, _ =>
        {
            cam = new SceneObject("Camera").AddComponent<CameraView>();
            // Looking down at the scene from the side, so the quads must turn to face it.
            cam.transform.position = new Vector3(3, 2, 4);
            cam.transform.LookAt(Vector3.Zero);
            cam.clearColor = ColorF.black;
            AddDot("Red", new Vector3(-1, 0, 0), ColorF.red, 0.8f, EnumParticleBlend.ADDITIVE, white);
            // Two additive reds over each other add up; alpha green over black is half green.
            AddDot("Red2", new Vector3(-1, 0, 0), new ColorF(0, 0, 1), 0.8f, EnumParticleBlend.ADDITIVE, white);
            AddDot("Green", new Vector3(1, 0, 0), new ColorF(0, 1, 0, 0.5f), 0.8f, EnumParticleBlend.ALPHA, white);
            AddDot("Halves", new Vector3(0, 1.2f, 0), ColorF.white, 1f, EnumParticleBlend.ALPHA, halves);
            var wall = new SceneObject("Wall").AddComponent<MeshRenderer>();
            wall.primitive = EnumPrimitive.Cube;
            wall.material = new Material("Grey") { color = new ColorF(0.5f, 0.5f, 0.5f) };
            wall.transform.position = new Vector3(0, -1.2f, 0);
            // The line from the camera at (3, 2, 4) to this dot passes about (0.23, -0.77, 0),
            // which lies inside a unit cube centred on the wall.
            AddDot("Hidden", new Vector3(-0.6f, -1.6f, -1.2f), ColorF.red, 0.3f, EnumParticleBlend.ALPHA, white);
        });
        Assert.Equal(0, code);
        log.AssertClean();
        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");

        ColorF At(Vector3 world, Vector3 offset = default)
        {
            // The projection uses the window's own size, so its result can index the screenshot
            // directly; the casts drop the fraction.
            var p = cam!.WorldToScreenPoint(world + offset, Width, Height);
            return image.GetPixel((int)p.X, (int)p.Y);
        }
        // Red (1, 0, 0) plus blue (0, 0, 1) at the same spot gives magenta.
        AssertNear(new ColorF(1, 0, 1), At(new Vector3(-1, 0, 0)));
        AssertNear(new ColorF(0, 0.5f, 0), At(new Vector3(1, 0, 0)));
        var right = cam!.transform.right;
        // The quad is 1 wide and faces the camera, so 0.25 along the camera's right axis is the
        // middle of a half; world X would be off at this angle.
        AssertNear(new ColorF(1, 1, 0), At(new Vector3(0, 1.2f, 0), -right * 0.25f));
        AssertNear(new ColorF(0, 1, 1), At(new Vector3(0, 1.2f, 0), right * 0.25f));
        var behind = At(new Vector3(-0.6f, -1.6f, -1.2f));
        output.WriteLine($"behind the wall: {behind}");
        // An equal-channel grey cannot have r above 0.9 and g below 0.2 at once, so the check
        // holds whatever shade the wall gets.
        Assert.False(behind.r > 0.9f && behind.g < 0.2f, $"the particle behind the wall shows: {behind}");
        AssertNear(ColorF.black, image.GetPixel(2, 2));
    }

    private static void AssertNear(ColorF expected, ColorF actual)
    {
        // Alpha is not compared. The tolerance is about 12 steps of 255, enough for 0.5 stored as
        // a byte.
        var ok = MathF.Abs(expected.r - actual.r) < 0.05f && MathF.Abs(expected.g - actual.g) < 0.05f && MathF.Abs(expected.b - actual.b) < 0.05f;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }
}
