using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// With loose scripts (--lua-dir): watches their folder and, once a changed script has been quiet
/// for <see cref="QuietSeconds"/>, restarts the Lua main in the running game, its Release first;
/// the window, the scene and the loaded content stay. Changed scripts that do not compile are shown
/// on the error overlay, and the running ones go on until the scripts are fixed.
/// </summary>
public sealed class ScriptWatcher : Component
{
    public const string ObjectName = "ScriptWatcher";
    // Editors write a file in several steps; the reload waits for them to finish.
    public const double QuietSeconds = 0.25;

    private FileSystemWatcher? watcher_;
    private string folder_ = "";
    // Counted by the watcher's threads; the frame reads it.
    private int changes_;
    private int seen_changes_;
    private double changed_at_ = -1;
    private string? reported_error_;

    /// <summary>How many changes of script files have been seen.</summary>
    public int changeCount => Volatile.Read(ref changes_);

    /// <summary>How many times the Lua main was restarted for changed scripts.</summary>
    public int reloadCount { get; private set; }

    /// <summary>Watches <paramref name="folder"/> from an object of its own in the running scene.</summary>
    public static ScriptWatcher Attach(string folder)
    {
        var watcher = new SceneObject(ObjectName).AddComponent<ScriptWatcher>();
        watcher.Watch(folder);
        return watcher;
    }

    private void Watch(string folder)
    {
        folder_ = folder;
        watcher_ = new FileSystemWatcher(folder, "*.lua")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        FileSystemEventHandler changed = (_, _) => Interlocked.Increment(ref changes_);
        watcher_.Changed += changed;
        watcher_.Created += changed;
        watcher_.Deleted += changed;
        watcher_.Renamed += (_, _) => Interlocked.Increment(ref changes_);
        // Too many changes at once overflow the watcher: that too is a change.
        watcher_.Error += (_, _) => Interlocked.Increment(ref changes_);
        watcher_.EnableRaisingEvents = true;
        EngineLog.Log("watching the scripts in " + folder + "; a changed script restarts the Lua main");
    }

    protected override void OnUpdate()
    {
        // Real time: a paused game reloads as well.
        var now = GameTime.realTime;
        var changes = changeCount;
        if (changes != seen_changes_)
        {
            seen_changes_ = changes;
            changed_at_ = now;
            return;
        }
        // While start-up or a content restart is on its way, a later frame tries again.
        if (changed_at_ < 0 || now - changed_at_ < QuietSeconds || Main.current is not { canRestartScripts: true } main) return;
        var error = LuaSyntaxCheck.FirstError(folder_);
        if (error is not null)
        {
            if (error != reported_error_) ScriptErrors.OnSyntaxError(error);
            reported_error_ = error;
            changed_at_ = -1;
            return;
        }
        reported_error_ = null;
        EngineLog.Log("the scripts changed; the Lua main restarts");
        changed_at_ = -1;
        if (main.RestartScripts()) reloadCount++;
    }

    protected override void OnDestroy()
    {
        watcher_?.Dispose();
        watcher_ = null;
    }
}
