using contenttool;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>An update whose scripts cannot start is set aside after two failed starts, and the game plays its packaged content.</summary>
public sealed class BadUpdateRecoveryTests : IDisposable
{
    private readonly TempDir server_root_ = new();
    private readonly TempDir data_ = new();

    public void Dispose()
    {
        server_root_.Dispose();
        data_.Dispose();
    }

    /// <summary>Content version 2, the sample's with <paramref name="tail"/> added to its Lua main, published with the build's settings.</summary>
    private void PublishScripts(string tail)
    {
        var content = Path.Combine(Repo.root, "content");
        using var overlay = new TempDir();
        overlay.Write("Lua/Main.lua", File.ReadAllText(Path.Combine(content, "Lua", "Main.lua")) + tail);
        var settings = Path.Combine(AppContext.BaseDirectory, "Resources", "ABSettings.settings.json");
        using var key = SigningKeys.Development();
        ContentPublisher.Publish(content, server_root_.path, 2, null, null, key, new ContentBuild.Options(settings, encryptConfig: true, overlayDir: overlay.path));
    }

    private async Task<string> Start(string? server = null)
    {
        var args = new List<string> { "--headless", "--frames", "600", "--data-root", data_.path };
        if (server is not null) args.AddRange(["--content-server", server]);
        var (code, output) = await HostProcess.RunAsync(args.ToArray());
        // The start scene as players get it: a Lua main that failed to start leaves the game running on its
        // loading view (only developer runs end with an exit code for it), and the recovery counts the start.
        Assert.True(code == 0, output);
        return output;
    }

    [Fact]
    public async Task TwoFailedStartsAfterAnUpdateSetItAsideAndTheNextCheckMayInstallItAgain()
    {
        PublishScripts("\nfunction Main:Broken(\n");
        using var server = new ContentServer(server_root_.path);
        const string failed = "error loading module 'Main'";
        const string setAside = "the game did not reach its Lua main on 2 starts in a row after an update; the installed content is set aside in ";

        // The update installs, and the restarted content cannot start its scripts.
        var installing = await Start(server.baseUrl);
        Assert.Contains("content update: updated to content version 2", installing);
        Assert.Contains(failed, installing);
        // Two starts on the installed update, both failing.
        foreach (var _ in new[] { 1, 2 })
        {
            var start = await Start();
            Assert.Contains(failed, start);
            Assert.DoesNotContain(setAside, start);
        }

        var recovered = await Start();
        Assert.Contains(setAside + Path.Combine(data_.path, UpdateTrial.SetAsideFolder), recovered);
        Assert.DoesNotContain(failed, recovered);
        Assert.Contains("Lua main started", recovered);
        Assert.True(Directory.Exists(Path.Combine(data_.path, UpdateTrial.SetAsideFolder)));
        Assert.False(File.Exists(Path.Combine(data_.path, UpdateTrial.MarkFile)));

        var again = await Start(server.baseUrl);
        Assert.Contains("content update: updated to content version 2", again);
    }

    [Fact]
    public async Task AnUpdateThatStartsEndsItsTrial()
    {
        PublishScripts("\n-- content version 2\n");
        using var server = new ContentServer(server_root_.path);

        var installing = await Start(server.baseUrl);
        Assert.Contains("content update: updated to content version 2", installing);
        Assert.Contains("the updated content reached the Lua main", installing);
        Assert.False(File.Exists(Path.Combine(data_.path, UpdateTrial.MarkFile)));
        foreach (var _ in new[] { 1, 2, 3 }) Assert.DoesNotContain("set aside", await Start());
    }
}
