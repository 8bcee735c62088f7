using System.Collections;
using System.Globalization;
using engine;
using ostrum;
using Timer = ostrum.Timer;

namespace gameplay;

/// <summary>
/// The start scene's entry point. Brings the services up in a fixed order, one stage per frame,
/// shows the progress on the loading bar, and hands over to the game's scripts at the end.
/// </summary>
public class Main : Component
{
    public const string LoadingViewPath = "Canvas/LoadingUI";
    public const string LoadingUIBundle = "ui/loadingui";

    // Set on the first exception caught in the per-frame tick; never cleared.
    private bool is_exception_occur_;
    private SimpleProgress init_progress_ = new();
    private ProgressSliderView? slide_view_;
    private ConfigParser<AudioConfig>? audio_config_;
    public ABSettings settings = null!;
    // The Lua main has been started; gates the Lua tick.
    private bool is_lua_inited_;

    public SimpleProgress initProgress => init_progress_;

    /// <summary>Whether an exception has been caught in the per-frame tick since start.</summary>
    public bool isExceptionOccur => is_exception_occur_;

    public bool isLuaInited => is_lua_inited_;

    /// <summary>Raised when the start-up sequence has finished its last stage.</summary>
    public event Action? startupFinished;

    protected override void OnStart()
    {
        EngineLog.Log("=======game start!");
        GameTime.targetFrameRate = 60;
        settings = BuiltinResources.Load<ABSettings>("ABSettings")
            ?? throw new InvalidOperationException("the built-in settings asset \"ABSettings\" is missing");
        ResourceManager.instance.loader = new ResourceLoaderWrapper(settings.IS_USE_AB);
        SpriteAtlasRequests.requested += OnAtlasRequest;

        var view = SceneObject.FindInScenes(LoadingViewPath)
            ?? throw new InvalidOperationException($"the start scene has no \"{LoadingViewPath}\"");
        slide_view_ = view.GetComponent<ProgressSliderView>()
            ?? throw new InvalidOperationException($"\"{LoadingViewPath}\" has no ProgressSliderView");
        init_progress_ = new SimpleProgress();
        slide_view_.ShowProgress(init_progress_);
        SetProgress(0f);

        if (settings.IS_USE_AB)
        {
            // The manifest load always completes in a later frame, so no isDone test first.
            var manager = AssetBundleManager.instance
                ?? throw new InvalidOperationException("the start scene has no AssetBundleManager");
            manager.Init("StreamingAssets").completed += OnManifestLoadComplete;
            return;
        }
        StartRoutine(StartInit());
    }

    private void OnManifestLoadComplete(IActionProgress _)
    {
        LogSystem.Info("StreamingAssets loaded");
        StartRoutine(StartInit());
    }

    private IEnumerator StartInit()
    {
        var config = DynamicConfig.instance
            ?? throw new InvalidOperationException("the start scene has no DynamicConfig");

        // Stage 1: logging switch and the preferences wipe come before anything reads saved data.
        EngineLog.enabled = config.isPrintLog;
        if (config.isDeleteAll) PreferencesStore.instance.DeleteAll();
        // The saved record comes before the configuration bundle, whose completion reads the saved language.
        SaveStartup.LoadArchive();
        SetProgress(0.1f);
        yield return null;

        // Stage 2: the timer manager exists before game code needs it; framework messages go to the
        // engine's log from here on; the pool root exists.
        Timer.Register(5f, null);
        LogSystem.logger = new EngineLogger();
        var poolRoot = new SceneObject("PoolRoot");
        ResourceManager.Identify(poolRoot);
        SetProgress(0.2f);
        yield return null;

        // Stage 3: the configuration bundle.
        InitConfig(settings.ConfigABName, settings.LuaEncryptKey, settings.LuaEncryptIV);
        SetProgress(0.4f);
        yield return null;

        // Stage 4: the loading-UI bundle; bundle loads run in request order, so the configuration is in first.
        var loadingUI = ResourceManager.instance.LoadABAsync(LoadingUIBundle);
        SetProgress(0.8f);
        while (!loadingUI.isDone) yield return null;
        LogSystem.Info("{0} loaded", LoadingUIBundle);

        // Stage 5: the loading bar stays full until the game's own screen replaces it.
        SetProgress(1f);
        LuaManager.SetConfig(settings);
        StartLua();
        EngineLog.Log("=======start-up finished at frame " + GameTime.frameCount.ToString(CultureInfo.InvariantCulture));
        startupFinished?.Invoke();
    }

    /// <summary>
    /// Starts the Lua main. A script that fails to start is logged with its module, line and
    /// traceback, and the host keeps running without a Lua tick rather than stopping start-up.
    /// </summary>
    private void StartLua()
    {
        try
        {
            LuaManager.instance.Start();
            is_lua_inited_ = true;
        }
        catch (Exception e) when (e is NLua.Exceptions.LuaException or InvalidOperationException)
        {
            EngineLog.Error("the Lua main failed to start: " + e.Message);
        }
    }

    private void InitConfig(string configAbName, string encryptKey, string iv)
    {
        ConfigLoader.SetLoadFromAsset(configAbName);
        ConfigLoader.SetEncrypt(DynamicConfig.instance!.isConfigEncrypt, encryptKey, iv);
        // The tables name assets of other bundles (each language's font), which the game then loads
        // synchronously; holding those bundles first, in request order, makes them ready in time.
        if (settings.IS_USE_AB && AssetBundleManager.instance is { } bundles)
            foreach (var dependency in bundles.GetAllDependencies(configAbName)) ResourceManager.instance.LoadABAsync(dependency);
        var p = ResourceManager.instance.LoadABAsync(configAbName);
        if (p.isDone) ConfigABLoadComplete(p);
        else p.completed += ConfigABLoadComplete;
    }

    private void ConfigABLoadComplete(IActionProgress op)
    {
        LogSystem.Info("{0} loaded", settings.ConfigABName);
        audio_config_ = new ConfigParser<AudioConfig>();
        ConfigLoader.LoadConfig(audio_config_, "AudioConfig");
        InitLocalization();
    }

    /// <summary>The sounds table read at start-up, for the audio system.</summary>
    public ConfigParser<AudioConfig>? audioConfig => audio_config_;

    /// <summary>The saved language wins; without one, the device's language picks one.</summary>
    private static void InitLocalization()
    {
        var localization = Localization.instance;
        localization.LoadLanguages("LanguageConfig");
        var id = Archive.Instance.languageID;
        if (string.IsNullOrEmpty(id)) id = localization.AutoDetectLanguage();
        localization.ChangeLanguage(id);
    }

    /// <summary>Serves the engine's request for an atlas that is not loaded yet, from the bundle "atlas/" + its name.</summary>
    public void OnAtlasRequest(string atlasName, Action<SpriteAtlas?> callback)
    {
        LogSystem.Info("on atlas request {0}", atlasName);
        var p = ResourceManager.instance.LoadAssetAsync("atlas/" + atlasName.ToLowerInvariant(), atlasName, typeof(SpriteAtlas));
        if (p.isDone) callback(p.asset as SpriteAtlas);
        else p.completed += _ => callback(p.asset as SpriteAtlas);
    }

    /// <summary>
    /// The per-frame work, also before start-up has finished. An exception is logged and the next
    /// frame ticks again as usual: one broken frame of the game's scripts must not stop the game.
    /// </summary>
    protected override void OnUpdate()
    {
        try
        {
            if (is_lua_inited_) LuaManager.instance.Tick();
        }
        catch (Exception e)
        {
            is_exception_occur_ = true;
            // A script error already names its module, line and Lua traceback.
            EngineLog.Error(e is NLua.Exceptions.LuaException ? e.Message : e.ToString());
        }
        try
        {
            // The archive flushes and saves itself after its delays; nothing else drives it.
            SaveStartup.Tick();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "saving the archive failed");
        }
    }

    protected override void OnDestroy() => SpriteAtlasRequests.requested -= OnAtlasRequest;

    private void SetProgress(float value)
    {
        init_progress_.SetValue(value);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "loading {0} at frame {1}", init_progress_.value, GameTime.frameCount));
    }
}
