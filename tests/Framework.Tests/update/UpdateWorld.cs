using contenttool;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// A machine for update tests: a package folder, a user folder, a loopback content server, a
/// headless engine with one updater, and the errors it reported. Restart() is a new process on
/// the same disk.
/// </summary>
internal sealed class UpdateWorld : IDisposable
{
    public readonly TempDir dir = new();
    public readonly LogCapture log = new();
    public readonly ContentServer server;
    public readonly List<string> reported = new();
    public HeadlessHost host = null!;
    public AssetBundleUpdator updator = null!;

    public UpdateWorld()
    {
        AppPaths.SetDataPath(Path.Combine(dir.path, "app"));
        AppPaths.SetUserFolder(Path.Combine(dir.path, "user"));
        Directory.CreateDirectory(serverRoot);
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        TimeUtil.clock = new ManualWallClock(new DateTime(2026, 3, 4, 15, 6, 7, DateTimeKind.Utc));
        server = new ContentServer(serverRoot);
        // A package for the same application version as any installed content, so nothing is extracted unless a test says so.
        WriteContent(packageRoot, V(1));
        Start();
    }

    public string packageRoot => AppPaths.streamingAssetsPath;
    public string dataRoot => PathUtil.PersistentDataPath();
    public string updateFolder => dataRoot + "/updating";
    public string serverRoot => Path.Combine(dir.path, "server");

    /// <summary>The address suffix the fixed wall clock gives: "yyyymmddhhmmss" of 15:06:07 on 4 March 2026.</summary>
    public const string stamp = "?v=20260604030607";

    public void Restart()
    {
        host.Dispose();
        ResourceManager.ResetForTests();
        Start();
    }

    private void Start()
    {
        host = new HeadlessHost();
        updator = new SceneObject("updater").AddComponent<AssetBundleUpdator>();
        updator.REMOTE_AB_URL = server.baseUrl;
        updator.CONTENT_PUBLIC_KEY = SigningKeys.developmentPublicKey;
        updator.SetErrorCallback(reported.Add);
    }

    /// <summary>The publisher's key: every list a world writes is signed with it, and its updater trusts it.</summary>
    public static readonly System.Security.Cryptography.ECDsa signingKey = SigningKeys.Development();

    /// <summary>Writes raw files (path without the leading "/" → text) and their signed list into a root.</summary>
    public static void WriteContent(string root, VersionInfo version, params (string path, string text)[] files)
    {
        Directory.CreateDirectory(root);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        FileListWriter.Write(root, version, signingKey);
    }

    /// <summary>Signs a root's list as it is on disk now, for a test that wrote or changed the list itself.</summary>
    public static void SignList(string root) =>
        File.WriteAllText(Path.Combine(root, FileListSignature.SignatureFile), FileListSignature.Sign(File.ReadAllBytes(Path.Combine(root, FileList.ListFile)), signingKey));

    public void Installed(VersionInfo version, params (string path, string text)[] files) => WriteContent(dataRoot, version, files);

    public void Served(VersionInfo version, params (string path, string text)[] files) => WriteContent(serverRoot, version, files);

    public static VersionInfo V(int ab, string require = "1.0.0", string client = "1.0.0") =>
        new() { ab_version = ab, require_client_version = require, client_version = client };

    /// <summary>Steps frames (sleeping a little, so workers can answer) until the condition holds or 20 s pass.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The extract check, and the extraction when it says so.</summary>
    public void Extract()
    {
        var decided = false;
        updator.ExtractCheck(() => decided = true);
        Assert.True(RunUntil(() => decided), "the extract check did not decide");
        if (!updator.IsNeedExtract()) return;
        var p = updator.StartExtract();
        Assert.True(RunUntil(() => p.isDone), "the extraction did not finish");
    }

    public void Check()
    {
        updator.NeedUpdateCheck();
        Assert.True(RunUntil(() => updator.Progress() >= 1f), "the update check did not finish");
    }

    /// <summary>Starts the download; true when it finished, false when it reported an error.</summary>
    public bool Update()
    {
        var before = reported.Count;
        updator.StartUpdate();
        Assert.True(RunUntil(() => updator.Progress() >= 1f || reported.Count > before), "the download neither finished nor failed");
        return reported.Count == before;
    }

    /// <summary>The whole start-up flow as the game's scripts run it.</summary>
    public bool Flow()
    {
        Extract();
        Check();
        return !updator.IsNeedUpdate() || Update();
    }

    public string Read(string root, string path) => File.ReadAllText(Path.Combine(root, path));

    public string[] InfoLines => log.messages.Where(m => m.StartsWith("[Info]:", StringComparison.Ordinal)).ToArray();

    /// <summary>The installed content is exactly what the server lists: every file matches, and the lists are equal.</summary>
    public void AssertInstalledMatchesServer()
    {
        var list = File.ReadAllLines(Path.Combine(serverRoot, "files.txt"));
        Assert.Equal(list, File.ReadAllLines(Path.Combine(dataRoot, "files.txt")));
        foreach (var e in FileList.ParseEntries(list, 1, "files.txt"))
            Assert.Equal(File.ReadAllBytes(FileList.Resolve(serverRoot, e.file_path)), File.ReadAllBytes(FileList.Resolve(dataRoot, e.file_path)));
        // A check with nothing to install leaves the published list and an empty journal behind, and nothing else.
        var left = Directory.Exists(updateFolder)
            ? Directory.EnumerateFiles(updateFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(updateFolder, f))
                .Where(n => n is not "remote_files.txt" and not "done_files.txt").ToArray()
            : [];
        Assert.Empty(left);
        var journal = Path.Combine(updateFolder, "done_files.txt");
        Assert.True(!File.Exists(journal) || new FileInfo(journal).Length == 0, "the journal is not empty");
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        LogSystem.logger = new ConsoleLogger();
        TimeUtil.clock = new SystemWallClock();
        ResourceManager.ResetForTests();
        log.Dispose();
        dir.Dispose();
    }
}
