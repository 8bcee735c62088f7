using System.Collections;
using engine;
using gameplay;

namespace tests;

/// <summary>The game's start scene in a real window, with a test routine that runs on the game's own frames once the game is ready for it.</summary>
public static class GameWindow
{
    public static int Run(WindowHostOptions options, Func<bool> ready, Func<EngineRuntime, IEnumerator> routine) =>
        WindowHost.Run(options, runtime =>
        {
            GameLauncher.LoadStartScene(runtime);
            var driver = new SceneObject("TestDriver");
            SceneLoader.KeepAcrossLoads(driver);
            var started = false;
            driver.AddComponent<FrameDriver>().onFrame = () =>
            {
                if (started || !ready()) return;
                started = true;
                runtime.StartRoutine(routine(runtime));
            };
        });
}
