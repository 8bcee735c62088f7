using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>glTF models drawn by the real window host (under Xvfb in CI), checked at pixels only the right transform, texture and pose colour.</summary>
public class ModelWindowTests(ITestOutputHelper output)
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly ColorF clear = ColorF.FromBytes(20, 20, 60);

    private Texture Shoot(Action<EngineRuntime> setup)
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "frame.png");
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false, clearColor = ColorF.red }, setup);
        Assert.Equal(0, code);
        log.AssertClean();
        return Texture.Decode(File.ReadAllBytes(shot), "shot");
    }

    // A camera on +Z looking at the origin, and a white light shining the same way without ambient,
    // so a face turned to the camera shows its texture exactly.
    private static CameraView Stage(Vector3 eye, Vector3 target)
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = eye;
        cam.transform.LookAt(target);
        cam.clearColor = clear;
        var light = new SceneObject("Sun").AddComponent<DirectionalLight>();
        light.transform.position = eye;
        light.transform.LookAt(eye + (target - eye) * 2);
        light.ambientColor = new ColorF(0, 0, 0);
        return cam;
    }

    private static (int x, int y) At(CameraView cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world, Width, Height);
        return ((int)p.X, (int)p.Y);
    }

    // Bilinear, repeating: how the GPU reads the texture at a texture coordinate.
    private static Vector3 Texel(Texture t, Vector2 uv)
    {
        var x = uv.X * t.width - 0.5f;
        var y = uv.Y * t.height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector3 Px(int px, int py)
        {
            var c = t.GetPixel(((px % t.width) + t.width) % t.width, ((py % t.height) + t.height) % t.height);
            return new Vector3(c.r, c.g, c.b);
        }
        return Vector3.Lerp(Vector3.Lerp(Px(x0, y0), Px(x0 + 1, y0), fx), Vector3.Lerp(Px(x0, y0 + 1), Px(x0 + 1, y0 + 1), fx), fy);
    }

    [Fact]
    public void ATexturedModelShowsItsTextureWhereItsTurnedFaceMeetsTheCamera()
    {
        if (!Display.Available(output.WriteLine)) return;
        var import = ModelFixtures.Read("BoxTextured", "BoxTextured.gltf");
        var mesh = import.meshes.Single();
        var texture = import.textures.Single();
        CameraView? cam = null;
        var image = Shoot(_ =>
        {
            cam = Stage(new Vector3(0, 0, 3), Vector3.Zero);
            SceneObject.Instantiate(import.template);
        });

        // The file turns the box a quarter about X, (x, y, z) to (x, z, -y): the face the camera sees is the mesh's -Y face.
        static Vector3 Turned(Vector3 p) => new(p.X, p.Z, -p.Y);
        var checkedPoints = 0;
        var colours = new HashSet<string>();
        var idx = mesh.indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = Turned(mesh.positions[idx[t]]), b = Turned(mesh.positions[idx[t + 1]]), c = Turned(mesh.positions[idx[t + 2]]);
            if (Vector3.Normalize(Vector3.Cross(b - a, c - a)).Z < 0.99f) continue;
            Vector2 ua = mesh.uvs[idx[t]], ub = mesh.uvs[idx[t + 1]], uc = mesh.uvs[idx[t + 2]];
            foreach (var (wa, wb) in new[] { (0.6f, 0.2f), (0.2f, 0.6f), (0.2f, 0.2f), (0.45f, 0.45f), (0.7f, 0.15f) })
            {
                var wc = 1 - wa - wb;
                var world = a * wa + b * wb + c * wc;
                var uv = ua * wa + ub * wb + uc * wc;
                var (x, y) = At(cam!, world);
                var shown = image.GetPixel(x, y);
                // A pixel is half a pixel off the exact point at most: accept what the texture shows within a pixel of it.
                var pixelUv = (ub - ua).Length() / MathF.Max(1, Vector2.Distance(new Vector2(At(cam!, a).x, At(cam!, a).y), new Vector2(At(cam!, b).x, At(cam!, b).y)));
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var s = Texel(texture, uv + new Vector2(dx, dy) * pixelUv);
                        lo = Vector3.Min(lo, s);
                        hi = Vector3.Max(hi, s);
                    }
                var got = new Vector3(shown.r, shown.g, shown.b);
                Assert.True(Vector3.Max(lo - got, got - hi).X <= 0.06f && Vector3.Max(lo - got, got - hi).Y <= 0.06f && Vector3.Max(lo - got, got - hi).Z <= 0.06f,
                    $"at {world} (pixel {x}, {y}, uv {uv}) the screen shows {shown}, the texture {lo}..{hi}");
                colours.Add(shown.ToString());
                checkedPoints++;
            }
        }
        Assert.True(checkedPoints > 0, "no face of the box faces the camera");
        Assert.True(colours.Count > 1, "the face shows one flat colour, not the texture");
        // Beside the box only the camera's clear colour shows.
        var beside = image.GetPixel(At(cam!, new Vector3(0.9f, 0, 0)).x, At(cam!, new Vector3(0.9f, 0, 0)).y);
        Assert.Equal(clear.ToString(), beside.ToString());
    }

    [Fact]
    public void ASkinnedModelMidAnimationIsDrawnBentByItsJoint()
    {
        if (!Display.Available(output.WriteLine)) return;
        CameraView? cam = null;
        var image = Shoot(_ =>
        {
            cam = Stage(new Vector3(0, 1, 4), new Vector3(0, 1, 0));
            var strip = SceneObject.Instantiate(ModelFixtures.Template("SimpleSkin", "SimpleSkin.gltf"));
            var animator = strip.GetComponent<ClipAnimator>()!;
            animator.Play("Animation0");
            // One second in, then held there: the upper joint has turned a quarter about Z.
            animator.Advance(1f);
            animator.speed = 0;
        });

        ColorF Px(Vector3 world)
        {
            var (x, y) = At(cam!, world);
            return image.GetPixel(x, y);
        }
        var white = new ColorF(1, 1, 1);
        // The bottom is bound to the first joint and stays; the top lies bent to the left, where the bind pose has nothing.
        Assert.Equal(white.ToString(), Px(new Vector3(0, 0.25f, 0)).ToString());
        Assert.Equal(white.ToString(), Px(new Vector3(-0.8f, 1.0f, 0)).ToString());
        Assert.Equal(white.ToString(), Px(new Vector3(-0.9f, 1.4f, 0)).ToString());
        // Where the unbent strip's top would be, only the clear colour shows.
        Assert.Equal(clear.ToString(), Px(new Vector3(0.3f, 1.8f, 0)).ToString());
        Assert.Equal(clear.ToString(), Px(new Vector3(0, 1.9f, 0)).ToString());
    }
}
