using System.Collections;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI): the confirmation dialog's open animation, part-way and at its end.</summary>
public class PanelWindowTests(ITestOutputHelper output) : GameTest
{
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const string Confirm = "UIRoot/order_2_root/ConfirmPanel";
    // The dialog's box, 620 x 300 reference pixels in the middle of a 1280 x 720 window.
    private static readonly ColorF box = ColorF.FromBytes(0xF1, 0xFA, 0xEE);

    [Fact]
    public void TheDialogGrowsAndFadesInAndEndsWhole()
    {
        if (!Display.Available(output.WriteLine)) return;
        var mid = Path.Combine(data_.path, "mid.png");
        var end = Path.Combine(data_.path, "end.png");
        var started = false;
        var (savedMid, savedEnd) = (false, false);
        var midTime = -1f;

        IEnumerator Capture(EngineRuntime runtime)
        {
            // Slowed down tenfold, so the window is sure to draw frames in the middle of the clip.
            GameTime.timeScale = 0.1f;
            UIMananger.instance.Open(3);
            var clip = SceneObject.FindInScenes(Confirm)!.GetComponent<ClipAnimator>()!;
            do yield return WaitEndOfFrame.instance;
            while (clip.normalizedTime < 0.3f);
            midTime = clip.normalizedTime;
            savedMid = ScreenCapture.SaveFrame(mid);
            while (!log_.messages.Contains("[Info]:confirm dialog open")) yield return WaitEndOfFrame.instance;
            savedEnd = ScreenCapture.SaveFrame(end);
            runtime.Quit();
        }

        var code = GameWindow.Run(new WindowHostOptions { width = 1280, height = 720, resizable = false, maxFrames = 1800, title = "panel test" }, () => SceneObject.FindInScenes(Title) is { activeInHierarchy: true }, runtime =>
        {
            started = true;
            return Capture(runtime);
        });

        Assert.Equal(0, code);
        Assert.True(savedMid && savedEnd, $"screenshots missing: part-way {savedMid}, end {savedEnd}, started {started}");
        output.WriteLine($"part-way shot at {midTime:F3} of the clip");
        // Before the dialog has grown to its full size and before it is opaque.
        Assert.InRange(midTime, 0.3f, 0.55f);
        var (part, whole) = (Texture.Decode(File.ReadAllBytes(mid), "mid"), Texture.Decode(File.ReadAllBytes(end), "end"));

        // Just inside the box's left edge: the box at the end, still the dimmed game part-way.
        Assert.True(Near(box, whole.GetPixel(333, 360)), $"no box at its left edge at the end: {whole.GetPixel(333, 360)}");
        Assert.True(part.GetPixel(333, 360) is { r: < 0.7f, g: < 0.7f, b: < 0.7f }, $"the box had its full size part-way: {part.GetPixel(333, 360)}");
        // In the box, between its message and its buttons: opaque at the end, the game showing through part-way.
        var (inside, faded) = (whole.GetPixel(640, 385), part.GetPixel(640, 385));
        Assert.True(Near(box, inside), $"the box is not opaque at the end: {inside}");
        Assert.True(faded.r + faded.g + faded.b < inside.r + inside.g + inside.b - 0.15f, $"the box was not fading in: {faded} against {inside}");
        log_.AssertClean();
    }

    private static bool Near(ColorF want, ColorF got) =>
        Math.Abs(want.r - got.r) <= 0.04f && Math.Abs(want.g - got.g) <= 0.04f && Math.Abs(want.b - got.b) <= 0.04f;
}
