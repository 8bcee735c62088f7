/*
 * Runs the start scene inside the test process with its content updater pointed at a loopback
 * address, and covers an update that installs, a download that stalls and a server that is not
 * there. StartAgainst loads the scene and configures the updater, then RunUntilLogged runs the
 * host until a given text is logged. The outcome is read from the captured log and from the files
 * in the persistent data folder. In all three cases the title screen must still appear.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The sample game's scripts keep its content up to date from a real content server on loopback.</summary>
public class ContentUpdateStartupTests : GameTest
{
    private readonly TempDir server_root_ = new();

    public override void Dispose()
    {
        // The base goes first, so the host has ended before the folder with the published files is
        // deleted.
        base.Dispose();
        server_root_.Dispose();
    }

    /// <summary>A server holding the packaged content as version 2, with one more file.</summary>
    private void PublishVersionTwo()
    {
        var packaged = AppPaths.streamingAssetsPath;
        var entries = new List<ABFileInfo>();
        foreach (var file in Directory.EnumerateFiles(packaged, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(packaged, file).Replace('\\', '/');
            if (SignedList.IsListFile(relative)) continue;
            var target = Path.Combine(server_root_.path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            entries.Add(new ABFileInfo("/" + relative, MD5Util.MD5file(target), new FileInfo(target).Length));
        }
        // Write returns the full path of the new file, which is then hashed and measured. This
        // file is not in the packaged content, so finding it installed proves that it came from
        // the server.
        var news = server_root_.Write("news.txt", "a new season begins");
        entries.Add(new ABFileInfo("/news.txt", MD5Util.MD5file(news), new FileInfo(news).Length));
        SignedList.Write(server_root_.path, new VersionInfo { ab_version = 2 }, entries);
    }

    /// <summary>
    /// Main starts only in the frame after the scene is loaded, so the address and the switch set
    /// here are in place before any script can begin the update. No frame may be stepped in
    /// between.
    /// </summary>
    private AssetBundleUpdator StartAgainst(string url)
    {
        StartScene();
        var updator = SceneObject.FindInScenes(GameLauncher.ContentUpdaterPath)!.GetComponent<AssetBundleUpdator>()!;
        updator.REMOTE_AB_URL = url;
        updator.ENABLE_HOT_UPDATE = true;
        // The assertions look for prefixes such as "[Info]:" in the captured log. GameTest.Dispose
        // puts a ConsoleLogger back.
        LogSystem.logger = new EngineLogger();
        return updator;
    }

    /// <summary>
    /// Gives false when the text has not appeared within the limit of 3000, and callers then print
    /// the whole log as the failure message.
    /// </summary>
    private bool RunUntilLogged(string text) => host_.RunUntil(() => log_.messages.Any(m => m.Contains(text, StringComparison.Ordinal)), 3000);

    [Fact]
    public void ANewerVersionIsDownloadedAndInstalledBeforeTheTitleScreen()
    {
        PublishVersionTwo();
        using var server = new ContentServer(server_root_.path);
        StartAgainst(server.baseUrl);

        Assert.True(RunUntilLogged("title screen shown"), string.Join("\n", log_.messages));
        var messages = log_.messages.ToList();
        var updated = messages.FindIndex(m => m.Contains("content update: updated to content version 2", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, and -1 would pass the order check alone, hence
        // the test for >= 0. IndexOf needs the whole message to be equal, so a title line with any
        // other text gives -1 and fails.
        Assert.True(updated >= 0 && updated < messages.IndexOf("[Info]:title screen shown"), string.Join("\n", messages));
        Assert.Contains(messages, m => m.StartsWith("[Info]:content update: downloading ", StringComparison.Ordinal));
        Assert.Equal("a new season begins", File.ReadAllText(Path.Combine(PathUtil.PersistentDataPath(), "news.txt")));
        Assert.StartsWith("ab_version,ab_req_version,client_version 2 ", File.ReadLines(Path.Combine(PathUtil.PersistentDataPath(), FileList.ListFile)).First());
    }

    [Fact]
    public void AServerThatStopsSendingFailsTheUpdateAndTheGameGoesOn()
    {
        PublishVersionTwo();
        using var server = new ContentServer(server_root_.path);
        // The server waits 30 seconds while the client's idle limit is cut to 1 second below, so
        // the client gives up first.
        server.slowDelay = TimeSpan.FromSeconds(30);
        server.Fail("/news.txt", EnumServeFault.SLOW);
        // The limit is static and outlives this test, so it is put back in the finally block even
        // when an assertion throws.
        var saved = AssetBundleUpdator.file_idle_timeout_seconds_;
        AssetBundleUpdator.file_idle_timeout_seconds_ = 1;
        try
        {
            StartAgainst(server.baseUrl);
            Assert.True(RunUntilLogged("title screen shown"), string.Join("\n", log_.messages));
            Assert.Contains(log_.errors, m => m.StartsWith("[Error]:update: update file ", StringComparison.Ordinal) && m.EndsWith("error: Request timeout", StringComparison.Ordinal));
            Assert.Contains(log_.messages, m => m.StartsWith("[Info]:content update: download failed", StringComparison.Ordinal));
            // The stalled file is the only one missing from the packaged content, so its absence
            // shows that the failed update did not install it.
            Assert.False(File.Exists(Path.Combine(PathUtil.PersistentDataPath(), "news.txt")));
        }
        finally
        {
            AssetBundleUpdator.file_idle_timeout_seconds_ = saved;
        }
    }

    [Fact]
    public void WithNoServerTheGameStartsOnItsInstalledContent()
    {
        // A port nothing listens on: the check fails at once and the game goes on.
        StartAgainst("http://127.0.0.1:9/");
        Assert.True(RunUntilLogged("title screen shown"), string.Join("\n", log_.messages));
        Assert.Contains(log_.messages, m => m.Contains("content update: check failed", StringComparison.Ordinal));
        // Nothing could be downloaded, so this list file comes from the content the game already
        // had.
        Assert.True(File.Exists(Path.Combine(PathUtil.PersistentDataPath(), FileList.ListFile)));
    }
}
