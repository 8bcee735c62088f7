/*
 * Checks that a zh-CN run of the game draws real Chinese glyphs in its title, by comparing pixels
 * instead of trusting the log alone. HostProcess runs the game for twelve frames and leaves a
 * screenshot; DrawTitle then renders question marks in the same box, font, size and colour.
 * AccentMask reduces each image to one flag per pixel of that box, and the test counts the
 * positions where the two masks disagree.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The game in a real window (under Xvfb in CI) with a Chinese device: the title's Chinese glyphs reach the screen.</summary>
public class LocalizationWindowTests(ITestOutputHelper output)
{
    private static readonly ColorF accent = ColorF.FromBytes(0xFC, 0xA3, 0x11);
    private static readonly ColorF background = ColorF.FromBytes(0x14, 0x21, 0x3D);

    // The title's box in the start scene: 900 x 120 reference pixels, 80 above the centre of a 1280 x 720 canvas.
    private const int BoxX = 190, BoxY = 220, BoxW = 900, BoxH = 120;

    private bool HaveDisplay() => Display.Available(output.WriteLine);

    [Fact]
    public async Task TheChineseTitleIsDrawnWithItsOwnGlyphsNotReplacements()
    {
        // Without a display the test returns here and passes with nothing checked.
        if (!HaveDisplay()) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.path, "zh.png");
        var (code, log) = await HostProcess.RunAsync("--frames", "12", "--screenshot", shot, "--data-root", data.path, "--language", "zh-CN");
        Assert.True(code == 0, log);
        Assert.DoesNotContain("has no glyph", log);
        var game = AccentMask(Texture.Decode(File.ReadAllBytes(shot), "zh"));

        // The same box drawn with the same font, size and colour, but with what a missing glyph becomes.
        var replacement = AccentMask(DrawTitle(Path.Combine(data.path, "q.png"), "?????"));

        var drawn = game.Count(b => b);
        output.WriteLine($"accent pixels: title {drawn}, replacement {replacement.Count(b => b)}");
        // This floor has to come first: with a blank title the next threshold would be zero, and
        // the replacement's own pixels would be enough to pass it.
        Assert.True(drawn > 3000, $"the Chinese title left only {drawn} accent pixels");
        var differing = 0;
        for (var i = 0; i < game.Length; i++)
            if (game[i] != replacement[i]) differing++;
        // The limit scales with the title's size: 6000 accent pixels need more than 2000 differing
        // positions.
        Assert.True(differing > drawn / 3, $"the title looks like its replacement: {differing} of {drawn} pixels differ");
    }

    private static Texture DrawTitle(string shot, string text)
    {
        using var log = new LogCapture();
        var font = FontAsset.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts", "WenQuanYiMicroHei.ttf")), "WenQuanYiMicroHei");
        var code = WindowHost.Run(new WindowHostOptions { width = 1280, height = 720, maxFrames = 3, screenshotPath = shot, title = "test", clearColor = background }, _ =>
        {
            var canvas = new SceneObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
            var title = new SceneObject("Title", rect: true);
            title.transform.SetParent(canvas.transform);
            var rt = title.rectTransform!;
            // Row 360 minus 80 puts the box's middle at 280, so its top is at 220; (1280 - 900) /
            // 2 gives column 190. Changing this layout means changing the Box constants too.
            rt.anchoredPosition = new Vector2(0, 80);
            rt.sizeDelta = new Vector2(900, 120);
            var label = title.AddComponent<Text>();
            label.text = text;
            label.font = font;
            label.fontSize = 96;
            label.alignment = EnumTextAnchor.MiddleCenter;
            label.color = accent;
        });
        Assert.Equal(0, code);
        log.AssertClean();
        return Texture.Decode(File.ReadAllBytes(shot), "replacement");
    }

    private static bool[] AccentMask(Texture image)
    {
        var mask = new bool[BoxW * BoxH];
        for (var y = 0; y < BoxH; y++)
            for (var x = 0; x < BoxW; x++)
            {
                var c = image.GetPixel(BoxX + x, BoxY + y);
                // Edge pixels blended with the background drop out: a half-and-half one has red
                // near 0.53 against the accent's 0.99, far beyond the 0.1 tolerance. Row-major
                // order makes equal indexes in two masks the same screen pixel.
                mask[y * BoxW + x] = Math.Abs(c.r - accent.r) < 0.1f && Math.Abs(c.g - accent.g) < 0.1f && Math.Abs(c.b - accent.b) < 0.1f;
            }
        return mask;
    }
}
