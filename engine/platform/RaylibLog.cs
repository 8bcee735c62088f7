using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace engine;

/// <summary>Sends Raylib's own messages (warnings and errors only) to the engine log.</summary>
internal static class RaylibLog
{
    private static int installed_;
    private static List<string>? held_;
    private static readonly object held_lock_ = new();

    /// <summary>From now until <see cref="Release"/>, the library's messages are kept rather than logged.</summary>
    public static void Hold()
    {
        lock (held_lock_) held_ = new List<string>();
    }

    /// <summary>The messages kept since <see cref="Hold"/>; logging goes on as before.</summary>
    public static string[] Release()
    {
        lock (held_lock_)
        {
            var held = held_?.ToArray() ?? [];
            held_ = null;
            return held;
        }
    }

    public static unsafe void Install()
    {
        if (Interlocked.Exchange(ref installed_, 1) == 1) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (WindowOpenGuard.Take(raw)) return;
            lock (held_lock_)
            {
                if (held_ is not null)
                {
                    held_.Add(raw);
                    return;
                }
            }
            var message = "raylib: " + raw;
            if (level >= (int)TraceLogLevel.Error) EngineLog.Error(message);
            else if (level == (int)TraceLogLevel.Warning) EngineLog.Warning(message);
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
