/*
 * Opens a real window for three frames, lets it write a screenshot and reads that picture back. A
 * component draws a line and a dot, and the camera that rendered them then projects the same world
 * points to find the pixels to check. The projection and the window have to use the same size, or
 * the pixels looked up would not be the ones drawn.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>Debug lines and dots drawn by the real window host (under Xvfb in CI), checked in the screenshot.</summary>
public class DebugLinesWindowTests(ITestOutputHelper output)
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly ColorF sky = ColorF.FromBytes(40, 60, 200);
    private static readonly ColorF yellow = ColorF.FromBytes(250, 230, 20);

    private sealed class Drawer : Component
    {
        /// <summary>
        /// A draw without a duration lasts one frame, so both are issued again on each update to be
        /// present in whichever frame is captured.
        /// </summary>
        protected override void OnUpdate()
        {
            DebugLines.Draw(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), yellow);
            DebugLines.DrawDot(new Vector3(0, 1, 0), 0.25f, ColorF.green);
        }
    }

    [Fact]
    public void LineAndDotShowOverTheCamerasClearColour()
    {
        // Without a display the test returns early and passes with nothing checked.
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "lines.png");
        CameraView? cam = null;
        var code = WindowHost.Run(new WindowHostOptions { width = Width, height = Height, maxFrames = 3, screenshotPath = shot, resizable = false }, _ =>
        {
            cam = new SceneObject("Camera").AddComponent<CameraView>();
            cam.transform.position = new Vector3(0, 0, 5);
            cam.clearColor = sky;
            new SceneObject("Drawer").AddComponent<Drawer>();
        });
        Assert.Equal(0, code);
        log.AssertClean();
        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");

        var left = cam!.WorldToScreenPoint(new Vector3(-2, 0, 0), Width, Height);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0), Width, Height);
        var lit = 0;
        // Two columns are skipped at each end and three rows are searched, which allows for
        // rounding of the projected ends. The break counts a column once even if several of its
        // pixels match.
        for (var x = (int)left.X + 2; x < (int)right.X - 2; x++)
        {
            for (var y = (int)left.Y - 1; y <= (int)left.Y + 1; y++)
                if (Near(yellow, image.GetPixel(x, y))) { lit++; break; }
        }
        output.WriteLine($"line from {left} to {right}: {lit} columns lit");
        Assert.True(lit > (right.X - left.X) * 0.8f, $"the line lit {lit} columns");
        Assert.True(Near(sky, image.GetPixel((int)left.X, (int)left.Y + 20)), "the sky shows off the line");

        var dot = cam.WorldToScreenPoint(new Vector3(0, 1, 0), Width, Height);
        var centre = image.GetPixel((int)dot.X, (int)dot.Y);
        Assert.True(centre.g > 0.6f && centre.r < 0.3f && centre.b < 0.3f, $"the dot's centre is {centre}");
    }

    /// <summary>
    /// A tolerance of 0.06 is about 15 steps of 255 per channel. Yellow and sky differ by 210 steps
    /// in red alone, so they can't be confused.
    /// </summary>
    private static bool Near(ColorF expected, ColorF actual) =>
        MathF.Abs(expected.r - actual.r) < 0.06f && MathF.Abs(expected.g - actual.g) < 0.06f && MathF.Abs(expected.b - actual.b) < 0.06f;
}
