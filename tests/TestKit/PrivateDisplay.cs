using System.Diagnostics;
using System.Runtime.InteropServices;

namespace testkit;

/// <summary>
/// A virtual display of one test's own, for tests that move the real pointer: on the shared display,
/// a window of a test running beside it in another process can open under the pointer and take the
/// gesture. While it lives, DISPLAY names it, for windows of this process, the pointer and child
/// processes alike; without an Xvfb on the machine the test stays on the shared display.
/// </summary>
public sealed partial class PrivateDisplay : IDisposable
{
    private const string Variable = "DISPLAY";

    private readonly Process? server_;
    private readonly string? previous_;

    public string? name { get; }

    public PrivateDisplay(int width = 1280, int height = 720)
    {
        previous_ = Environment.GetEnvironmentVariable(Variable);
        server_ = StartServer(width, height, out var display);
        if (server_ is null) return;
        name = display;
        Set(display);
    }

    private static Process? StartServer(int width, int height, out string display)
    {
        display = "";
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display number and writes it once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            return null;
        }
        display = ":" + line.Result.Trim();
        return server;
    }

    private static void Set(string? value)
    {
        // The window library reads the native environment; processes this one starts read the managed one.
        if (value is null) UnsetNative(Variable);
        else SetNative(Variable, value, 1);
        Environment.SetEnvironmentVariable(Variable, value);
    }

    private static void Stop(Process server)
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    public void Dispose()
    {
        if (server_ is null) return;
        Set(previous_);
        Stop(server_);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNative(string name);
}
