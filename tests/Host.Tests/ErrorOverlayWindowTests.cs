using engine;
using gameplay;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The built game in a real window with loose scripts that fail: the error is drawn over the game.</summary>
public class ErrorOverlayWindowTests(ITestOutputHelper output)
{
    private static readonly ColorF loadingBackground = ColorF.FromBytes(0x14, 0x21, 0x3D);

    [Theory]
    // A syntax error stops the Lua main from starting, and the exit code says so.
    [InlineData("Main = {\n", ScriptErrors.StartFailedExitCode)]
    // A runtime error in every frame's tick: the run ends well and the log counts the repeats.
    [InlineData("Main = {}\nfunction Main:Start() end\nfunction Main:Update() error('boom') end\n", 0)]
    public async Task ScriptErrorIsDrawnOverTheGame(string script, int exitCode)
    {
        if (!Display.Available(output.WriteLine)) return;
        using var data = new TempDir();
        data.Write("lua/Main.lua", script);
        var shot = Path.Combine(data.path, "shot.png");
        var (code, log) = await HostProcess.RunAsync("--frames", "60", "--screenshot", shot, "--data-root", data.path, "--lua-dir", Path.Combine(data.path, "lua"));
        Assert.True(code == exitCode, log);
        if (exitCode == 0)
        {
            Assert.Single(log.Split('\n'), l => l.EndsWith("Main.lua:3: boom", StringComparison.Ordinal));
            Assert.Matches(@"the error above repeated in \d+ more frames", log);
        }

        var image = Texture.Decode(File.ReadAllBytes(shot), "shot");
        // The backdrop darkens the loading view everywhere, here at a spot where nothing else is drawn.
        var a = ErrorOverlay.backdropColor.a;
        var backdrop = new ColorF(
            ErrorOverlay.backdropColor.r * a + loadingBackground.r * (1 - a),
            ErrorOverlay.backdropColor.g * a + loadingBackground.g * (1 - a),
            ErrorOverlay.backdropColor.b * a + loadingBackground.b * (1 - a));
        AssertNear(backdrop, image.GetPixel(1260, 360));
        // The title line in its colour at the top, the details in white beneath it.
        Assert.True(Count(image, 24, 24, 700, 30, c => c.r > 0.8f && c.g < 0.5f && c.b < 0.5f) > 50, "no title drawn");
        Assert.True(Count(image, 24, 64, 1200, 60, c => c.r > 0.85f && c.g > 0.85f && c.b > 0.85f) > 50, "no details drawn");
    }

    private static int Count(Texture image, int x0, int y0, int w, int h, Func<ColorF, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    private static void AssertNear(ColorF expected, ColorF actual)
    {
        var ok = Math.Abs(expected.r - actual.r) < 0.03f && Math.Abs(expected.g - actual.g) < 0.03f && Math.Abs(expected.b - actual.b) < 0.03f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
