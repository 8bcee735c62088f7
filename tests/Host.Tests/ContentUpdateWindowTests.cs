using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>The built game in a real window (under Xvfb in CI) installs an update at start and shows its new title without a new start.</summary>
public class ContentUpdateWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir server_root_ = new();
    private readonly TempDir data_ = new();

    public void Dispose()
    {
        server_root_.Dispose();
        data_.Dispose();
    }

    [Fact]
    public async Task TheNewTitleIsOnScreenAfterTheUpdateRestartsTheContent()
    {
        if (!Display.Available(output.WriteLine)) return;
        TitleUpdate.Publish(server_root_.path);
        using var server = new ContentServer(server_root_.path);
        var shot = Path.Combine(data_.path, "updated.png");
        IntroSeen.Save(data_.path);
        // Ten seconds: the update, the restart and the two-second loading hold fit well inside.
        var (code, log) = await HostProcess.RunAsync("--frames", "600", "--screenshot", shot, "--data-root", data_.path,
            "--content-server", server.baseUrl, "--language", "en");
        Assert.True(code == 0, log);
        var restart = log.IndexOf("=======content restart", StringComparison.Ordinal);
        Assert.True(restart >= 0 && restart < log.IndexOf("title screen shown", StringComparison.Ordinal), log);

        var image = Texture.Decode(File.ReadAllBytes(shot), "updated");
        // "OSTRUM" alone stays between x 400 and 880; the new, longer title reaches well past both sides.
        var (left, right) = (0, 0);
        for (var y = 70; y < 170; y++)
            for (var x = 200; x < 1080; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.r < 0.95f || c.g < 0.95f || c.b < 0.95f) continue;
                if (x < 400) left++;
                else if (x > 880) right++;
            }
        output.WriteLine($"white title pixels left {left}, right {right}");
        Assert.True(left > 300 && right > 300, $"the title is not the updated one (white pixels left {left}, right {right})");
    }
}
