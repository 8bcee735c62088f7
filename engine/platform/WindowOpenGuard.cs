namespace engine;

/// <summary>
/// Watches the window library's messages while the window opens. When the library reports that it
/// could not start (no display, no GL context) it carries on into code that crashes the process, so
/// the guard reports the failure in one line with the library's reason and ends the process first.
/// </summary>
internal static class WindowOpenGuard
{
    public const string Failure = "the window could not be opened (is a display available?)";

    private const string ErrorPrefix = "GLFW: Error: ";
    private const string FatalPrefix = "GLFW: Failed to initialize";

    private static volatile bool opening_;
    private static string? reason_;
    private static readonly List<string> held_ = new();

    public static void Begin()
    {
        lock (held_)
        {
            held_.Clear();
            reason_ = null;
            opening_ = true;
        }
    }

    /// <summary>Ends the watch; the library's messages held meanwhile go to the log as warnings.</summary>
    public static void End()
    {
        string[] held;
        lock (held_)
        {
            opening_ = false;
            held = held_.ToArray();
            held_.Clear();
        }
        foreach (var message in held) EngineLog.Warning("raylib: " + message);
    }

    /// <summary>The one line for a window that did not open, with the library's reason when it gave one.</summary>
    public static string Line(string? reason) => string.IsNullOrWhiteSpace(reason) ? Failure : Failure + " " + reason.Trim();

    /// <summary>The library's last reason seen while opening.</summary>
    public static string? reason => reason_;

    /// <summary>
    /// Takes a message of the library while the window opens (true: held, not logged). A fatal one
    /// ends the process here: returning would let the library crash it.
    /// </summary>
    public static bool Take(string message)
    {
        if (!opening_) return false;
        lock (held_)
        {
            held_.Add(message);
            var error = message.IndexOf(ErrorPrefix, StringComparison.Ordinal);
            if (error >= 0) reason_ = "GLFW: " + Describe(message[(error + ErrorPrefix.Length)..]);
        }
        if (message.StartsWith(FatalPrefix, StringComparison.Ordinal))
        {
            EngineLog.Error(Line(reason_ ?? message));
            EngineLog.CloseFile();
            Console.Out.Flush();
            Environment.Exit(1);
        }
        return true;
    }

    // "65550 Description: X11: Failed to open display " gives "X11: Failed to open display".
    private static string Describe(string error)
    {
        const string description = "Description: ";
        var at = error.IndexOf(description, StringComparison.Ordinal);
        return (at >= 0 ? error[(at + description.Length)..] : error).Trim();
    }
}
