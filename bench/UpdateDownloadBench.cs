/*
 * Measures only the transfer, by moving everything else into setup steps. Setup builds the served
 * files, the signed list and the curl command line once; before each iteration Reset empties the
 * client side, and for the updater Checked then runs its preliminary checks, leaving host_ and
 * updator_ ready. Download starts the fetch and steps frames through RunUntil, since the wait
 * advances the updater only by stepping the host. Done drops the host after each iteration, and
 * Cleanup undoes the process-wide settings.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using contenttool;
using engine;
using ostrum;
using testkit;

namespace bench;

/// <summary>
/// The updater fetching 200 files (100 MB) from the loopback content server and installing them,
/// with frames as fast as they run and paced at 60 a second, against curl fetching the same files
/// one after another in one process from the same server. The updater also checks each file's
/// size and MD5 and flushes it to the disk before it journals it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class UpdateDownloadBench
{
    /// <summary>
    /// Together 200 * 500,000 = 100,000,000 bytes, the exact total Download demands of the updater.
    /// </summary>
    private const int file_count_ = 200;
    private const int file_size_ = 500_000;

    private TempDir dir_ = null!;
    private ContentServer server_ = null!;
    private string server_root_ = "";
    private string curl_out_ = "";
    private string curl_args_ = "";

    [GlobalSetup]
    public void Setup()
    {
        dir_ = new TempDir();
        server_root_ = Path.Combine(dir_.path, "server");
        // The fixed seed gives the same bytes in every run, and refilling the one buffer gives
        // each bundle its own content.
        var random = new Random(1);
        var bytes = new byte[file_size_];
        for (var i = 0; i < file_count_; i++)
        {
            random.NextBytes(bytes);
            var path = Path.Combine(server_root_, "bundles", $"b{i:D3}.ab");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // Signed with the development key, whose public half Checked hands to the updater.
        using (var key = SigningKeys.Development()) FileListWriter.Write(server_root_, new VersionInfo { ab_version = 2 }, key);
        server_ = new ContentServer(server_root_);
        AppPaths.SetDataPath(Path.Combine(dir_.path, "app"));
        AppPaths.SetUserFolder(Path.Combine(dir_.path, "user"));
        // A package for the same application version, so the extract check passes without extracting.
        Directory.CreateDirectory(PathUtil.AppContentPath());
        File.WriteAllText(Path.Combine(PathUtil.AppContentPath(), "files.txt"), new VersionInfo() + "\n");
        LogSystem.logger = new NullLogger();
        EngineLog.enabled = false;

        curl_out_ = Path.Combine(dir_.path, "curl");
        var args = new System.Text.StringBuilder("-s -f");
        // Each -o names the output for the URL that follows it, so the pairs must stay together.
        // The -f above makes curl treat an HTTP error status as a failure instead of saving the
        // error page.
        for (var i = 0; i < file_count_; i++)
            args.Append($" -o {curl_out_}/b{i:D3}.ab {server_.baseUrl}/bundles/b{i:D3}.ab");
        curl_args_ = args.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server stops before the folder it serves is deleted, so the temporary folder goes
        // last.
        server_.Dispose();
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        EngineLog.enabled = true;
        LogSystem.logger = new ConsoleLogger();
        dir_.Dispose();
    }

    /// <summary>
    /// Leaves only a version line in the client's data folder, so nothing from the previous
    /// iteration counts as already fetched. The curl folder is made anew because curl does not
    /// create missing output folders by itself.
    /// </summary>
    [IterationSetup(Target = nameof(CurlOneAfterAnother))]
    public void Reset()
    {
        var data = PathUtil.PersistentDataPath();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "files.txt"), new VersionInfo() + "\n");
        if (Directory.Exists(curl_out_)) Directory.Delete(curl_out_, recursive: true);
        Directory.CreateDirectory(curl_out_);
    }

    /// <summary>
    /// Made by Checked and released by Done; host_ stays null during curl iterations.
    /// </summary>
    private HeadlessHost? host_;
    private AssetBundleUpdator? updator_;

    // The extract check and the update check run before each measured download.
    private void Checked()
    {
        host_ = new HeadlessHost();
        updator_ = new SceneObject("updater").AddComponent<AssetBundleUpdator>();
        updator_.REMOTE_AB_URL = server_.baseUrl;
        updator_.CONTENT_PUBLIC_KEY = SigningKeys.developmentPublicKey;
        var decided = false;
        // The extract check must call back before the update check starts, and both need frames
        // stepped to get there.
        updator_.ExtractCheck(() => decided = true);
        RunUntil(host_, () => decided, 0);
        updator_.NeedUpdateCheck();
        RunUntil(host_, () => updator_.Progress() >= 1f, 0);
        // Without this, an iteration with nothing to download would be reported as a very fast
        // one.
        if (!updator_.IsNeedUpdate()) throw new InvalidOperationException("the check found nothing to fetch");
    }

    [IterationCleanup]
    public void Done()
    {
        host_?.Dispose();
        host_ = null;
    }

    private long Download(int fps)
    {
        // The check also ended with Progress at 1, so the wait relies on StartUpdate lowering it
        // before the first test. The size comparison catches a wait that ended too early.
        updator_!.StartUpdate();
        RunUntil(host_!, () => updator_.Progress() >= 1f, fps);
        // The cast makes the product a long, so larger constants cannot overflow an int.
        if (updator_.GetUpdatedSize() != (long)file_count_ * file_size_) throw new InvalidOperationException("the update did not fetch everything");
        return updator_.GetUpdatedSize();
    }

    [Benchmark(Baseline = true)]
    public int CurlOneAfterAnother()
    {
        // The measured time includes starting the curl process.
        using var curl = Process.Start(new ProcessStartInfo("curl", curl_args_) { UseShellExecute = false })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        return curl.ExitCode;
    }

    [IterationSetup(Target = nameof(UpdaterUnthrottled))]
    public void SetupUnthrottled()
    {
        // Reset comes first because it deletes the data folder; run after Checked, it would pull
        // that folder from under a prepared updater.
        Reset();
        Checked();
    }

    [Benchmark]
    public long UpdaterUnthrottled() => Download(0);

    [IterationSetup(Target = nameof(UpdaterAt60Fps))]
    public void Setup60()
    {
        Reset();
        Checked();
    }

    [Benchmark]
    public long UpdaterAt60Fps() => Download(60);

    // Frames as fast as the loop runs (fps 0), or paced on the real clock as a window paces them.
    private static void RunUntil(HeadlessHost host, Func<bool> condition, int fps)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // The two-minute limit is looked at between frames and cannot interrupt a step.
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the updater did not finish");
            host.Step();
            frames++;
            if (fps <= 0) continue;
            // Waits for the frame's place on an overall schedule, not for a fixed pause. At 60 fps
            // frame 3 is due at 50 ms: at 42 ms it sleeps 8 ms, at 55 ms it goes straight on, and
            // later frames catch up.
            var wait = frames * 1000.0 / fps - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
    }

    private sealed class NullLogger : ILogger
    {
        public void Log(object? message) { }
        public void Log(LogLvl lv, string message) { }
        public void LogFormat(LogLvl lvl, string msg, params object?[] args) { }
        public void LogException() { }
        public void LogError() { }
        public void LogWarning() { }
    }
}
