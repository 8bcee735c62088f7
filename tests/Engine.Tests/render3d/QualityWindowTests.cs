using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The graphics quality levels in the real window host (under Xvfb in CI): what they change in the picture.</summary>
public class QualityWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    public void Dispose() => GraphicsQuality.level = GraphicsQuality.DefaultLevel;

    private sealed class TargetProbe : Component
    {
        public (int, int) size;

        protected override void OnUpdate() =>
            size = ((RaylibGraphics)((FrameRenderer)sceneObject.scene!.runtime.renderer!).target).sceneTargetSize;
    }

    /// <summary>A green cube turned on its edge before a black clear, drawn at a level; the screenshot and the scene's resolution.</summary>
    private (Texture image, (int, int) target) Draw(int level)
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "frame.png");
        TargetProbe? probe = null;
        GraphicsQuality.level = level;
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false, clearColor = ColorF.red }, _ =>
        {
            var cam = new SceneObject("Camera").AddComponent<CameraView>();
            cam.transform.position = new Vector3(0, 0, 4);
            cam.transform.LookAt(Vector3.Zero);
            cam.clearColor = ColorF.black;
            var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
            cube.primitive = EnumPrimitive.Cube;
            cube.material = new Material("Green") { color = ColorF.green };
            cube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            probe = cube.sceneObject.AddComponent<TargetProbe>();
        });
        Assert.Equal(0, code);
        log.AssertClean();
        return (Texture.Decode(File.ReadAllBytes(shot), "shot"), probe!.size);
    }

    /// <summary>Pixels between the cube's green and the black around it: the softened edge.</summary>
    private static int EdgePixels(Texture image)
    {
        var n = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (image.GetPixel(x, y).g is > 0.15f and < 0.85f) n++;
        return n;
    }

    [Fact]
    public void LowLevelsDrawTheSceneSmallerAndTheTopLevelSmoothsItsEdges()
    {
        if (!Display.Available(output.WriteLine)) return;
        var (low, lowTarget) = Draw(0);
        var (high, highTarget) = Draw(2);
        var (ultra, ultraTarget) = Draw(3);
        Assert.Equal(((160, 120), (320, 240), (640, 480)), (lowTarget, highTarget, ultraTarget));

        var (lowEdge, highEdge, ultraEdge) = (EdgePixels(low), EdgePixels(high), EdgePixels(ultra));
        output.WriteLine($"edge pixels: low {lowEdge}, high {highEdge}, ultra {ultraEdge}");
        // Full resolution without smoothing: hard edges. Filtered down from twice the size: a soft
        // edge one pixel wide. Stretched up from half the size: a wider, blurred edge.
        Assert.True(highEdge * 4 < ultraEdge, $"the top level did not smooth the edges ({highEdge} against {ultraEdge})");
        Assert.True(ultraEdge < lowEdge, $"the low level's edge is no wider ({lowEdge} against {ultraEdge})");
        // Every level still clears to the camera's black (no window red shows through) and fills the cube.
        foreach (var image in new[] { low, high, ultra })
        {
            Assert.Equal(ColorF.black, image.GetPixel(2, 2));
            Assert.True(image.GetPixel(Width / 2, Height / 2).g > 0.95f);
        }
    }
}
