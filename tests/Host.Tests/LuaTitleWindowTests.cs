using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The built game in a real window (under Xvfb in CI): after the loading hold, the Lua title screen is on screen.</summary>
public class LuaTitleWindowTests(ITestOutputHelper output)
{
    private static readonly ColorF sky = ColorF.FromBytes(0x7F, 0xB8, 0xE6);
    private static readonly ColorF loadingBackground = ColorF.FromBytes(0x14, 0x21, 0x3D);

    [Fact]
    public async Task TitleScreenShowsTheSkyLitModelsAndTheTitle()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.path, "title.png");
        IntroSeen.Save(data.path);
        // Four seconds at 60 frames a second: well past the two-second loading hold.
        var (code, log) = await HostProcess.RunAsync("--frames", "240", "--screenshot", shot, "--data-root", data.path);
        Assert.True(code == 0, log);
        Assert.Contains("title screen shown", log);
        var image = Texture.Decode(File.ReadAllBytes(shot), "title");
        Assert.Equal((1280, 720), (image.width, image.height));

        // The camera's clear colour in the sky corners; the loading background is gone.
        AssertNear(sky, image.GetPixel(30, 30));
        AssertNear(sky, image.GetPixel(1250, 30));
        var ground = image.GetPixel(640, 640);
        Assert.True(ground.g > ground.r + 0.1f && ground.g > ground.b + 0.1f, $"the ground is not green: {ground}");
        Assert.False(Near(loadingBackground, ground), "the loading background still covers the scene");

        // The gold orb in the middle is lit: its sunny side is brighter than its shadowed side.
        var (lit, dark) = (Brightest(image, 560, 240, 720, 380, IsGold), Darkest(image, 560, 240, 720, 380, IsGold));
        output.WriteLine($"orb lit {lit:F2}, dark {dark:F2}");
        Assert.True(lit > 0.75f, $"no lit gold on the orb (brightest {lit:F2})");
        Assert.True(lit - dark > 0.25f, $"the orb is flat: {lit:F2} against {dark:F2}");

        // The title over the sky: white letters with their dark shadow in the title's box.
        var (white, shadow) = (0, 0);
        for (var y = 50; y < 190; y++)
            for (var x = 140; x < 1140; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.r > 0.95f && c.g > 0.95f && c.b > 0.95f) white++;
                else if (Near(ColorF.FromBytes(0x1D, 0x35, 0x57), c)) shadow++;
            }
        output.WriteLine($"title white {white}, shadow {shadow}");
        Assert.True(white > 3000, $"only {white} white title pixels");
        Assert.True(shadow > 800, $"only {shadow} shadow pixels");
    }

    private static bool IsGold(ColorF c) => c.r > c.b + 0.25f && c.g > c.b + 0.15f;

    private static float Brightest(Texture t, int x0, int y0, int x1, int y1, Func<ColorF, bool> keep)
    {
        var best = 0f;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var c = t.GetPixel(x, y);
                if (keep(c)) best = MathF.Max(best, (c.r + c.g) / 2);
            }
        return best;
    }

    private static float Darkest(Texture t, int x0, int y0, int x1, int y1, Func<ColorF, bool> keep)
    {
        var worst = 1f;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var c = t.GetPixel(x, y);
                if (keep(c)) worst = MathF.Min(worst, (c.r + c.g) / 2);
            }
        return worst;
    }

    private static bool Near(ColorF a, ColorF b) =>
        Math.Abs(a.r - b.r) < 0.05f && Math.Abs(a.g - b.g) < 0.05f && Math.Abs(a.b - b.b) < 0.05f;

    private static void AssertNear(ColorF expected, ColorF actual) => Assert.True(Near(expected, actual), $"expected {expected}, got {actual}");
}
