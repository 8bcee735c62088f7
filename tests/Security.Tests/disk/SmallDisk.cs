using System.Diagnostics;
using testkit;

namespace tests;

/// <summary>
/// A data root with almost no room: a 64 KB tmpfs mounted for the test where the machine lets us
/// mount (root, as in CI); elsewhere a folder without write permission, the nearest an ordinary
/// user can get to a disk that takes nothing.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public const string Size = "64k";

    private readonly TempDir dir_ = new();

    public SmallDisk()
    {
        path = dir_.path;
        mounted = Run("mount", "-t", "tmpfs", "-o", "size=" + Size + ",mode=0777", "tmpfs", path);
        if (!mounted) SetWritable(false);
    }

    public string path { get; }

    /// <summary>Whether the small file system is mounted; false means the read-only folder stands in.</summary>
    public bool mounted { get; }

    /// <summary>Takes the room that is left, so the next write fails as on a full disk.</summary>
    public void Fill()
    {
        if (!mounted) return;
        var chunk = new byte[4096];
        using var filler = new FileStream(FillerPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true) filler.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Gives the room back (or the write permission, for the stand-in folder).</summary>
    public void Free()
    {
        if (mounted) File.Delete(FillerPath);
        else SetWritable(true);
    }

    private string FillerPath => Path.Combine(path, "filler");

    public void Dispose()
    {
        if (mounted) Run("umount", path);
        else SetWritable(true);
        dir_.Dispose();
    }

    private void SetWritable(bool writable)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(path, writable ? mode | UnixFileMode.UserWrite : mode);
    }

    private static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(30_000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
