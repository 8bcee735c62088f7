/*
 * Opens real windows through WindowHost.Run, then checks the exit code, the number of frames and
 * the pixels of the screenshot file. Each test passes a callback that builds the scene; components
 * in it run once a frame and hand their findings back through captured locals and fields. Run
 * returns only when the loop has ended, by frame limit, quit request or window close, so the
 * asserts come after it. Pixel positions count from the top left, while UiScene.Box places from
 * the bottom left.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>Runs the real window host (under Xvfb in CI) and checks the pixels of its screenshot.</summary>
public class WindowHostTests(ITestOutputHelper output)
{
    /// <summary>
    /// Neither colour has all channels above 0.9, so IsWhite counts only text, and the two differ
    /// by far more than AssertNear tolerates.
    /// </summary>
    private static readonly ColorF background = ColorF.FromBytes(200, 30, 60);
    private static readonly ColorF fill = ColorF.FromBytes(20, 220, 40);

    /// <summary>
    /// Tests return early when this is false, so on a machine without a display they pass without
    /// checking anything.
    /// </summary>
    private bool HaveDisplay() => Display.Available(output.WriteLine);

    // Probes what the window's draw target knows about fonts while the window is open.
    private sealed class GlyphProbe : Component
    {
        public FontAsset? font;
        public int size;
        /// <summary>
        /// Starts empty, so the final Contains check also fails if the probe never got an answer.
        /// </summary>
        public int[] missing = [];

        protected override void OnUpdate()
        {
            // The casts throw under any other renderer or draw target, so this component only
            // works inside the real host.
            var graphics = (RaylibGraphics)((FrameRenderer)sceneObject.scene!.runtime.renderer!).target;
            // A null answer keeps the last list found. ToArray takes a copy that can be read after
            // the window has closed.
            if (graphics.MissingGlyphs(font!, size) is { } m) missing = m.ToArray();
        }
    }

    private sealed class FrameCounter : Component
    {
        public Action? onFrame;

        protected override void OnUpdate() => onFrame?.Invoke();
    }

    [Fact]
    public void LoadingScreenIsDrawnIntoTheWindow()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        // The test does not create the "shots" folder, so reading the file back also checks that
        // the run made it.
        var shot = Path.Combine(dir.path, "shots", "frame.png");
        var font = FontAsset.FromBytes(File.ReadAllBytes(TestFonts.sans), "DejaVuSans");
        var cornerTexture = Texture.Decode(TestPng.Encode(2, 2, (_, _) => (10, 40, 230, 255)), "corner");
        GlyphProbe? probe = null;
        var frames = 0;

        var code = WindowHost.Run(new WindowHostOptions { width = 640, height = 360, maxFrames = 5, screenshotPath = shot, title = "test" }, runtime =>
        {
            // Canvas at half the window's resolution, so everything is drawn at scale 2.
            var canvas = UiScene.AddCanvas("Canvas", new Vector2(320, 180));
            var bg = new SceneObject("Background", rect: true);
            bg.transform.SetParent(canvas.transform);
            bg.rectTransform!.Fill();
            UiScene.AddImage(bg, background);
            // 320 by 40 canvas units at scale 2 become the bottom 640 by 80 pixels, rows 280 to
            // 359.
            var sliderObject = UiScene.Box(canvas.sceneObject, "Slider", 0, 0, 320, 40);
            var fillObject = new SceneObject("Fill", rect: true);
            fillObject.transform.SetParent(sliderObject.transform);
            fillObject.rectTransform!.Fill();
            UiScene.AddImage(fillObject, fill);
            var slider = sliderObject.AddComponent<Slider>();
            slider.fillRect = fillObject.rectTransform;
            // Half of 640 pixels puts the fill's edge at x 320; the samples at 310 and 330 lie on
            // either side of it.
            slider.value = 0.5f;
            // Units 100 to 140 from the bottom of 180 are 40 to 80 from the top, which gives pixel
            // rows 80 to 160 at scale 2.
            var label = UiScene.Box(canvas.sceneObject, "Percent", 0, 100, 320, 40).AddComponent<Text>();
            label.font = font;
            label.fontSize = 16;
            label.color = ColorF.white;
            label.alignment = EnumTextAnchor.MiddleCenter;
            label.text = "50%";
            // By the same sum this box covers pixels 0 to 80 across and 160 to 240 down, the area
            // counted in the last assert.
            var missing = UiScene.Box(canvas.sceneObject, "Missing", 0, 60, 40, 40).AddComponent<Text>();
            missing.font = font;
            missing.fontSize = 16;
            missing.color = ColorF.white;
            missing.text = "中";
            // Lands in pixels 600 to 640 across and 0 to 40 down. The white tint leaves the
            // texture's blue as it is, so the sample at (620, 20) proves the texture was used.
            UiScene.AddImage(UiScene.Box(canvas.sceneObject, "Corner", 300, 160, 20, 20), ColorF.white).sprite = Sprite.FromTexture(cornerTexture);
            probe = canvas.sceneObject.AddComponent<GlyphProbe>();
            probe.font = font;
            // Font size 16 at canvas scale 2 is drawn at 32 pixels, so the probe has to ask about
            // that size.
            probe.size = 32;
            canvas.sceneObject.AddComponent<FrameCounter>().onFrame = () => frames++;
        });

        Assert.Equal(0, code);
        Assert.Equal(5, frames);
        // Drawn in five frames, the missing character is reported once.
        log.AssertSingle(EnumLogLevel.WARNING, "font 'DejaVuSans' has no glyph for U+4E2D; it is drawn as '?'");
        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");
        Assert.Equal((640, 360), (image.width, image.height));
        AssertNear(background, image.GetPixel(500, 20));
        // The slider's fill covers the left half of the bottom 80 pixels, the background the right half.
        AssertNear(fill, image.GetPixel(100, 340));
        AssertNear(fill, image.GetPixel(310, 300));
        AssertNear(background, image.GetPixel(330, 340));
        AssertNear(ColorF.FromBytes(10, 40, 230), image.GetPixel(620, 20));
        // Text: white glyph pixels inside the label's box (y 80..160), none of them outside it.
        Assert.True(CountWhite(image, 0, 80, 640, 80) > 50, "the percentage text left no white pixels");
        // Stops at x 580 to stay clear of the corner image, which starts at 600.
        Assert.Equal(0, CountWhite(image, 0, 0, 580, 80));
        // Glyphs, not the solid boxes a quad drawn without the font's texture would leave.
        var (bx, by, bw, bh) = WhiteBounds(image, 0, 80, 640, 80);
        Assert.True(CountWhite(image, bx, by, bw, bh) < 0.6f * bw * bh, "the text was drawn as solid boxes");
        // The character the font lacks is drawn as '?', visibly.
        Assert.Contains(0x4E2D, probe!.missing);
        Assert.True(CountWhite(image, 0, 160, 80, 80) > 10, "the missing glyph was not drawn");
    }

    [Fact]
    public void QuittingEndsTheLoopAndWritesTheLastFrame()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "quit.png");
        var frames = 0;
        // No maxFrames is set, so only the Quit call below ends this run.
        var code = WindowHost.Run(new WindowHostOptions { width = 320, height = 200, screenshotPath = shot, clearColor = ColorF.blue }, runtime =>
        {
            runtime.time.targetFrameRate = 120;
            new SceneObject("Quitter").AddComponent<FrameCounter>().onFrame = () =>
            {
                if (++frames == 3) runtime.Quit();
            };
        });

        Assert.Equal(0, code);
        Assert.Equal(3, frames);
        log.AssertClean();
        var image = Texture.Decode(File.ReadAllBytes(shot), "quit");
        // The scene has no canvas, so the centre pixel shows the clear colour.
        AssertNear(ColorF.blue, image.GetPixel(160, 100));
    }

    [Fact]
    public void ClosingTheWindowWritesTheLastFrame()
    {
        if (!HaveDisplay()) return;
        using var log = new LogCapture();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.path, "closed.png");
        // closeSentAt stays 0 if no request was made, becomes 3 when it was sent, and -1 when the
        // number of windows asked was not exactly one.
        var (frames, closeSentAt) = (0, 0);
        var code = WindowHost.Run(new WindowHostOptions { width = 320, height = 200, screenshotPath = shot, clearColor = ColorF.green }, runtime =>
        {
            // At this rate the 600 frames allowed below give the close request about five seconds
            // to arrive.
            runtime.time.targetFrameRate = 120;
            new SceneObject("Closer").AddComponent<FrameCounter>().onFrame = () =>
            {
                if (++frames == 3) closeSentAt = X11Windows.RequestCloseOfOwnWindows() == 1 ? frames : -1;
                // The request travels through the display server; a run that never sees it ends here and fails below.
                if (frames == 600) runtime.Quit();
            };
        });

        Assert.Equal(0, code);
        Assert.Equal(3, closeSentAt);
        // At least one frame must follow the request sent in frame 3, and 600 would mean the
        // fallback Quit ended the run.
        Assert.InRange(frames, 4, 599);
        log.AssertClean();
        var image = Texture.Decode(File.ReadAllBytes(shot), "closed");
        AssertNear(ColorF.green, image.GetPixel(160, 100));
    }

    /// <summary>
    /// Allows about 10 of 255 steps per channel and ignores alpha.
    /// </summary>
    private static void AssertNear(ColorF expected, ColorF actual)
    {
        var ok = MathF.Abs(expected.r - actual.r) < 0.04f && MathF.Abs(expected.g - actual.g) < 0.04f && MathF.Abs(expected.b - actual.b) < 0.04f;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }

    private static bool IsWhite(ColorF c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    /// <summary>
    /// Returns the smallest rectangle holding all white pixels of the area. Both edges count, so
    /// white from x 10 to 12 gives a width of 3. With no white pixel maxX stays -1 and the size is
    /// zero, which makes the caller's density check fail.
    /// </summary>
    private static (int x, int y, int w, int h) WhiteBounds(Texture image, int x0, int y0, int w, int h)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                if (!IsWhite(image.GetPixel(x, y))) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? (x0, y0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// The far edges are excluded: y0 80 with h 80 reads rows 80 to 159. The area must lie within
    /// the image.
    /// </summary>
    private static int CountWhite(Texture image, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                if (IsWhite(image.GetPixel(x, y))) n++;
            }
        return n;
    }
}
