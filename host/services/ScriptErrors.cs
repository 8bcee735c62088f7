using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// What becomes of the scripts' errors. A failed start and the errors of the per-frame tick are
/// logged, an error that comes back every frame once with its count; in a developer run they also
/// show over the game with their module, line and traceback, and a run whose Lua main failed to
/// start ends with <see cref="StartFailedExitCode"/>.
/// </summary>
public static class ScriptErrors
{
    public const int StartFailedExitCode = 3;
    public const string StartFailedTitle = "Lua error: the Lua main failed to start";
    public const string TickFailedTitle = "Lua error in the frame tick";
    public const string SyntaxTitle = "Lua syntax error: the running scripts stay until it is fixed";

    // The overlay's repeat count is brought up to date this often, not every frame.
    private const int OverlayRefreshFrames = 30;

    private static readonly RepeatingErrorLog tick_log_ = new();
    private static bool start_failed_in_developer_run_;

    /// <summary>Whether the last start of the Lua main failed in a developer run.</summary>
    public static bool startFailed => start_failed_in_developer_run_;

    /// <summary>A new game: nothing failed yet.</summary>
    public static void Reset()
    {
        tick_log_.Settle();
        start_failed_in_developer_run_ = false;
    }

    public static void OnStartFailed(Exception e)
    {
        tick_log_.Settle();
        EngineLog.Error("the Lua main failed to start: " + e.Message);
        if (!DeveloperRun.isOn) return;
        start_failed_in_developer_run_ = true;
        Show(StartFailedTitle, e.Message);
    }

    public static void OnStarted()
    {
        tick_log_.Settle();
        start_failed_in_developer_run_ = false;
        ErrorOverlay.Hide();
    }

    public static void OnTickFailed(Exception e)
    {
        // A script error already names its module, line and Lua traceback.
        var text = e is NLua.Exceptions.LuaException ? e.Message : e.ToString();
        var isNew = tick_log_.Report(text);
        if (!DeveloperRun.isOn || (!isNew && tick_log_.repeats % OverlayRefreshFrames != 0)) return;
        var title = tick_log_.repeats == 0 ? TickFailedTitle : $"{TickFailedTitle} (repeated in {tick_log_.repeats} more frames)";
        Show(title, text);
    }

    /// <summary>A frame whose tick ran clean ends a run of repeats.</summary>
    public static void OnTickSucceeded() => tick_log_.Settle();

    /// <summary>Changed scripts that do not compile; the scripts that run stay.</summary>
    public static void OnSyntaxError(string error)
    {
        EngineLog.Error("the changed scripts do not compile; the running scripts stay: " + error);
        Show(SyntaxTitle, error);
    }

    /// <summary>The process exit code: a run that ended well but whose Lua main failed to start says so.</summary>
    public static int ExitCode(int code)
    {
        tick_log_.Settle();
        if (code != 0 || !start_failed_in_developer_run_) return code;
        EngineLog.Error($"the Lua main failed to start; the run ends with exit code {StartFailedExitCode}");
        return StartFailedExitCode;
    }

    private static void Show(string title, string error)
    {
        var root = LuaManager.settings is { IS_LUA_USE_FILE: true } s ? s.FullLuaPath : null;
        if (EngineRuntime.current is not null) ErrorOverlay.Show(title, LuaErrorText.Parse(error, root).ToString());
    }
}
