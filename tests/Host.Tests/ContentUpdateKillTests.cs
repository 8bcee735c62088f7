/*
 * Publishes the packaged content plus four generated files as content version 2, then starts the
 * game process eight times against a loopback server and kills it after a random delay, before a
 * ninth start is left to reach its title screen. All starts share one data folder, so each run
 * meets whatever the killed run before it left on disk. The entries returned by PublishVersionTwo
 * are kept to the end, where their hashes are compared with the installed files.
 */
using System.Diagnostics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// The built game, killed at random moments while it updates its content from a loopback server,
/// always starts again and ends with exactly the published content.
/// </summary>
public class ContentUpdateKillTests : IDisposable
{
    private readonly TempDir server_root_ = new();
    private readonly TempDir data_ = new();

    public void Dispose()
    {
        server_root_.Dispose();
        data_.Dispose();
    }

    private List<ABFileInfo> PublishVersionTwo()
    {
        var packaged = AppPaths.streamingAssetsPath;
        var entries = new List<ABFileInfo>();
        void Add(string relative)
        {
            // Hashes and measures the copy in the server folder, so a file has to be written there
            // before Add is called for it. List paths start with a slash, as in
            // "/extra/part0.bin".
            var file = Path.Combine(server_root_.path, relative);
            entries.Add(new ABFileInfo("/" + relative, MD5Util.MD5file(file), new FileInfo(file).Length));
        }
        foreach (var file in Directory.EnumerateFiles(packaged, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(packaged, file).Replace('\\', '/');
            // The packaged list files are not copied, because SignedList.Write below writes the
            // list for version 2.
            if (SignedList.IsListFile(relative)) continue;
            var target = Path.Combine(server_root_.path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            Add(relative);
        }
        // Large new files widen the window in which a kill lands mid-download or mid-install.
        var random = new Random(7);
        for (var i = 0; i < 4; i++)
        {
            // 3 << 20 is 3,145,728 bytes, so the four files add 12 MiB to the update.
            var bytes = new byte[3 << 20];
            random.NextBytes(bytes);
            server_root_.Write($"extra/part{i}.bin", bytes);
            Add($"extra/part{i}.bin");
        }
        SignedList.Write(server_root_.path, new VersionInfo { ab_version = 2 }, entries);
        return entries;
    }

    private Process StartGame(string url)
    {
        // Has to be saved before the process starts, as the game reads its preferences from this
        // folder; with the intro unseen, the title would not be the first screen.
        IntroSeen.Save(data_.path);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ostrum.dll"), "--headless", "--content-server", url, "--data-root", data_.path })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task KilledDuringAnUpdateTheGameAlwaysRecoversToThePublishedContent()
    {
        var published = PublishVersionTwo();
        using var server = new ContentServer(server_root_.path);
        // Each large file answers late, so the download and the install span seconds that kills can land in.
        server.slowDelay = TimeSpan.FromMilliseconds(400);
        for (var i = 0; i < 4; i++) server.Fail($"/extra/part{i}.bin", EnumServeFault.SLOW);
        var random = new Random(11);

        for (var round = 0; round < 8; round++)
        {
            using var game = StartGame(server.baseUrl);
            // Both redirected pipes are drained though nobody reads the text, since a full pipe
            // would block the game in the middle of a write.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            // Waits 700 to 2999 ms. The seed repeats the same delays in every run, but where in
            // the update a kill lands still depends on the machine.
            await Task.Delay(random.Next(700, 3000));
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // The old process must be gone before the next round starts another on the same data
            // folder.
            await game.WaitForExitAsync();
        }

        using (var game = StartGame(server.baseUrl))
        {
            var shown = new TaskCompletionSource();
            var output = new System.Text.StringBuilder();
            game.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream, not an empty line.
                if (e.Data is null) return;
                // The handler runs on a pool thread while the test may be reading the text, so
                // both sides take this lock.
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("title screen shown", StringComparison.Ordinal)) shown.TrySetResult();
            };
            game.BeginOutputReadLine();
            _ = game.StandardError.ReadToEndAsync();
            // WhenAny returns whichever task ended first, so finished is false once 60 seconds
            // pass without the title line. The game is killed in both cases before the assertion,
            // so a failure leaves no process behind.
            var finished = await Task.WhenAny(shown.Task, Task.Delay(TimeSpan.FromSeconds(60))) == shown.Task;
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
            lock (output) Assert.True(finished, "the game never reached its title screen:\n" + output);
        }

        var installed = Path.Combine(data_.path, "content");
        Assert.StartsWith("ab_version,ab_req_version,client_version 2 ", File.ReadLines(Path.Combine(installed, FileList.ListFile)).First());
        foreach (var entry in published)
            Assert.Equal(entry.md5, MD5Util.MD5file(FileList.Resolve(installed, entry.file_path)));
    }
}
