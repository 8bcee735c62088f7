using System.Linq.Expressions;
using engine;

namespace gameplay;

/// <summary>
/// What the start scene and the first frames need and take a while to make, made on two threads of their own while
/// the host comes up: the type index, the list of built-in resources and the start scene's built-in assets (its
/// fonts, checked there), and a few first-time costs of the runtime. Threads of their own rather than the pool, whose
/// own start would cost the main thread about as much. Everything here is also made on demand by whoever needs it, so
/// the main thread only ever waits for it or finds it made.
/// </summary>
public static class StartupAhead
{
    public static void Begin(string startScene)
    {
        Run(static () =>
        {
            TypeRegistry.Prepare();
            // The log's first time stamp reads the local time zone.
            _ = TimeZoneInfo.Local;
            // The first table parser compiles its row constructor, and the first compiled expression of the process
            // loads and compiles the expression compiler itself (about ten milliseconds).
            _ = Expression.Lambda<Func<object>>(Expression.New(typeof(object))).Compile();
        });
        Run(() =>
        {
            BuiltinResources.Prepare();
            SceneFiles.LoadAheadBuiltinScene(startScene);
        });
    }

    private static void Run(ThreadStart work) => new Thread(() =>
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // Whatever it is, it must not end the process from here: the main thread meets it again where it needs the work.
            EngineLog.Warning("start-up work ahead failed: " + e.Message);
        }
    }) { IsBackground = true, Name = "start-up ahead" }.Start();
}
