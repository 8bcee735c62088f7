using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The built game in a real window (under Xvfb in CI): the loading bar is drawn full.</summary>
public class LoadingScreenWindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task AFewFramesInTheWindowShowAFullLoadingBar()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var data = new TempDir();
        var shot = Path.Combine(data.path, "shot.png");
        // The bar is full once the bundles are in, a few frames after start; the Lua title replaces the loading view only after two real seconds.
        var (code, log) = await HostProcess.RunAsync("--frames", "30", "--screenshot", shot, "--data-root", data.path);
        Assert.True(code == 0, log);

        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");
        Assert.Equal((1280, 720), (image.width, image.height));
        // The bar spans 900 of 1280 reference pixels, 140 above the bottom; the fill is the accent colour.
        AssertNear(ColorF.FromBytes(0xFC, 0xA3, 0x11), PixelAt(image, 1060, 720 - 140));
        AssertNear(ColorF.FromBytes(0xFC, 0xA3, 0x11), PixelAt(image, 220, 720 - 140));
        AssertNear(ColorF.FromBytes(0x14, 0x21, 0x3D), PixelAt(image, 40, 40));
    }

    // Texture rows run from the top, as the window's do.
    private static ColorF PixelAt(Texture t, int x, int windowY) => t.GetPixel(x, windowY);

    private static void AssertNear(ColorF expected, ColorF actual)
    {
        var ok = Math.Abs(expected.r - actual.r) < 0.05f && Math.Abs(expected.g - actual.g) < 0.05f && Math.Abs(expected.b - actual.b) < 0.05f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
