using engine;
using ostrum;

namespace gameplay;

/// <summary>Sets up the paths and the log, then runs the start scene in the window or headless host.</summary>
public static class GameLauncher
{
    public const string StartScene = "Scenes/Start";

    public static int Run(HostOptions options)
    {
        StartupAhead.Begin(StartScene);
        if (options.dataRoot is not null) AppPaths.SetUserFolder(options.dataRoot);
        if (options.luaDir is not null)
        {
            if (!Directory.Exists(options.luaDir))
            {
                Console.Error.WriteLine($"ostrum: --lua-dir: folder '{options.luaDir}' not found");
                return 2;
            }
            ABSettings.luaDirOverride = Path.GetFullPath(options.luaDir);
        }
        if (options.language is not null) SystemLanguages.overrideLanguage = options.language;
        if (options.safeArea is not null) Screen.safeAreaOverride = options.safeArea;
        EngineLog.OpenFile(Path.Combine(AppPaths.logFolder, "ostrum.log"));
        try
        {
            Directory.CreateDirectory(AppPaths.userFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; what it saves stays in memory and each save reports why it failed.
            EngineLog.Error($"the user folder {AppPaths.userFolder} cannot be created ({e.Message}); nothing can be saved this run");
        }
        try
        {
            return ScriptErrors.ExitCode(options.headless ? RunHeadless(options) : RunWindow(options));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "the game stopped");
            return 1;
        }
        finally
        {
            try
            {
                SaveStartup.FlushOnExit();
                PreferencesStore.instance.Save();
            }
            catch (Exception e)
            {
                // Whatever went wrong, quitting must not turn into a crash.
                EngineLog.Exception(e, "the game's state could not be saved at exit");
            }
            EngineLog.CloseFile();
        }
    }

    /// <summary>Loads the start scene into a runtime; both hosts run exactly this.</summary>
    public static Scene LoadStartScene(EngineRuntime runtime) => SceneFiles.LoadBuiltinScene(runtime, StartScene);

    /// <summary>The start scene with the command line's choices applied to it.</summary>
    public static void StartGame(EngineRuntime runtime, HostOptions options)
    {
        LoadStartScene(runtime);
        if (options.debug && DynamicConfig.instance is { } config) config.isDebugMode = true;
        if (ABSettings.luaDirOverride is { } scripts) ScriptWatcher.Attach(scripts);
        if (options.contentServer is null) return;
        var updator = SceneObject.FindInScenes(ContentUpdaterPath)?.GetComponent<AssetBundleUpdator>()
            ?? throw new InvalidOperationException($"the start scene has no \"{ContentUpdaterPath}\"");
        updator.REMOTE_AB_URL = options.contentServer;
        updator.ENABLE_HOT_UPDATE = true;
    }

    public const string ContentUpdaterPath = "AssetBundleUpdator";

    private static int RunHeadless(HostOptions options)
    {
        using var host = new HeadlessHost();
        StartGame(host.runtime, options);
        var frames = 0;
        var pace = new RealClock();
        while (!host.runtime.quitRequested && (options.frames is null || frames < options.frames))
        {
            host.Step();
            frames++;
            // Without a frame limit the headless game runs in real time.
            if (options.frames is null)
            {
                var wait = frames * host.frameDelta - pace.seconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else if (BackgroundWork.inFlight > 0)
            {
                // Counted frames cost microseconds; let loads in flight keep up so N frames mean the same as in a window.
                Thread.Sleep(1);
            }
        }
        return 0;
    }

    private static int RunWindow(HostOptions options)
    {
        var window = new WindowHostOptions
        {
            title = "Ostrum",
            // Frames the game holds back until its loading view is complete show the view's background colour.
            clearColor = ColorF.FromBytes(0x14, 0x21, 0x3D),
            maxFrames = options.frames ?? 0,
            screenshotPath = options.screenshot,
        };
        return WindowHost.Run(window, runtime => StartGame(runtime, options));
    }
}
