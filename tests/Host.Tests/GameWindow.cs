using System.Collections;
using engine;
using gameplay;

namespace tests;

/// <summary>
/// The game's start scene in a real window, with a test routine that runs on the game's own frames
/// once the game is ready for it. The game quits when the routine ends, also when it failed (the
/// failure is logged), so a broken routine does not leave the window running to its frame limit.
/// </summary>
public static class GameWindow
{
    public static int Run(WindowHostOptions options, Func<bool> ready, Func<EngineRuntime, IEnumerator> routine) =>
        WindowHost.Run(options, runtime =>
        {
            GameLauncher.LoadStartScene(runtime);
            var driver = new SceneObject("TestDriver");
            SceneLoader.KeepAcrossLoads(driver);
            Routine? running = null;
            driver.AddComponent<FrameDriver>().onFrame = () =>
            {
                if (running is { isDone: true }) runtime.Quit();
                if (running is not null || !ready()) return;
                running = runtime.StartRoutine(routine(runtime));
            };
        });
}
