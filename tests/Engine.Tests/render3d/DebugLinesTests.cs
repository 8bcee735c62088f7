using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Debug lines and dots in the headless draw list: after each camera's scene, for one frame or a duration.</summary>
public sealed class DebugLinesTests : IDisposable
{
    private readonly HeadlessHost host_ = new() { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        log_.Dispose();
        host_.Dispose();
    }

    // Draws from its per-frame update, as game code does.
    private sealed class Drawer : Component
    {
        public Action? draw;

        protected override void OnUpdate() => draw?.Invoke();
    }

    private static CameraView Camera(string name, float depth)
    {
        var cam = new SceneObject(name).AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.depth = depth;
        return cam;
    }

    private List<DrawCall> Debug() =>
        host_.drawCalls.Where(c => c.kind is EnumDrawKind.DebugLine or EnumDrawKind.DebugDot).ToList();

    [Fact]
    public void LinesAndDotsAreDrawnAfterTheSceneOfEveryCameraInTheFrameTheyWereDrawn()
    {
        Camera("Main", 0);
        Camera("Overlay", 1).clearMode = EnumCameraClear.Depth;
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.primitive = EnumPrimitive.Cube;
        var drawer = new SceneObject("Drawer").AddComponent<Drawer>();
        drawer.draw = () =>
        {
            DebugLines.Draw(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), ColorF.red);
            DebugLines.DrawDot(new Vector3(0, 1, 0), 0.1f, ColorF.green);
            // Behind the cameras: nothing of it can show.
            DebugLines.Draw(new Vector3(0, 0, 20), new Vector3(1, 0, 20), ColorF.blue);
        };
        host_.Step();

        var calls = host_.drawCalls;
        var kinds = calls.Where(c => c.camera == "Main").Select(c => c.kind);
        Assert.Equal([EnumDrawKind.Clear, EnumDrawKind.Mesh, EnumDrawKind.DebugLine, EnumDrawKind.DebugDot], kinds);
        Assert.Equal(["Main", "Main", "Overlay", "Overlay"], Debug().Select(c => c.camera));
        var line = Debug()[0];
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(1, 0, 0), ColorF.red), (line.position, line.end, line.color));
        // Seen from z = 10 the line crosses the middle of the screen.
        Assert.InRange(line.rect.x, 150f, 200f);
        Assert.InRange(line.rect.xMax, 200f, 250f);
        Assert.InRange(line.rect.y, 149f, 151f);
        var dot = Debug()[1];
        Assert.Equal((new Vector3(0, 1, 0), 0.1f, ColorF.green), (dot.position, dot.size, dot.color));

        // Drawn no more: gone from the next frame.
        drawer.draw = null;
        host_.Step();
        Assert.Empty(Debug());
        log_.AssertClean();
    }

    [Fact]
    public void LineWithADurationStaysForThatMuchGameTime()
    {
        Camera("Main", 0);
        host_.frameDelta = 0.25;
        host_.Step();
        DebugLines.Draw(Vector3.Zero, Vector3.UnitX, ColorF.white, duration: 1f);
        DebugLines.Draw(Vector3.Zero, Vector3.UnitY, ColorF.white);
        Assert.Equal(2, DebugLines.count);
        var shown = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host_.Step();
            shown.Add(Debug().Count);
        }
        // The one-frame line was drawn outside a frame, so it shows in the next one only.
        Assert.Equal([2, 1, 1, 0, 0, 0], shown);

        // Paused game time holds a lasting line.
        DebugLines.Draw(Vector3.Zero, Vector3.UnitZ, ColorF.white, duration: 0.5f);
        host_.runtime.time.timeScale = 0;
        host_.Step(10);
        Assert.Single(Debug());
        DebugLines.Clear();
        host_.Step();
        Assert.Empty(Debug());
        log_.AssertClean();
    }
}
