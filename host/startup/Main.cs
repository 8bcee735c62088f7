using System.Collections;
using System.Globalization;
using engine;
using ostrum;
using Timer = ostrum.Timer;

namespace gameplay;

/// <summary>
/// The start scene's entry point. Brings the services up in a fixed order, one stage per frame,
/// shows the progress on the loading bar, and hands over to the game's scripts at the end.
/// Scripts reach none of it (its restarts would close their environment under them, and it holds
/// the build's settings and readers of files); they ask for a restart through GameContent.
/// </summary>
[ScriptHidden]
public class Main : Component
{
    public const string LoadingViewPath = "Canvas/LoadingUI";
    public const string LoadingUIBundle = "ui/loadingui";
    public const string ManifestBundle = "StreamingAssets";
    // A picture held back this long is shown as it is, so a start-up that broke still draws.
    private const int MaxHeldFrames = 600;
    // Panels draw over the game's own canvases and the loading view's, under the error overlay.
    public const int PanelSortOrder = 10;

    private static Main? current_;

    // Set on the first exception caught in the per-frame tick; never cleared.
    private bool is_exception_occur_;
    private SimpleProgress init_progress_ = new();
    private ProgressSliderView? slide_view_;
    private ConfigParser<AudioConfig>? audio_config_;
    public ABSettings settings = null!;
    // The frame-rate display; only in developer mode.
    private FpsDrawer? fps_drawer_;
    // The Lua main has been started; gates the Lua tick.
    private bool is_lua_inited_;
    // Bundles found and in use (the settings ask for them and the content has a manifest).
    private bool is_use_ab_;
    // The loading view shows the active language's texts.
    private bool is_localized_;
    // Atlases asked for and not delivered yet; the loading view waits for its sprites.
    private int atlas_requests_;
    private int held_frames_;
    private bool is_restart_requested_;
    private bool is_restarting_;
    // Start-up has reached the scripts once, so they may be restarted on their own.
    private bool is_scripts_reached_;

    public SimpleProgress initProgress => init_progress_;

    /// <summary>Whether an exception has been caught in the per-frame tick since start.</summary>
    public bool isExceptionOccur => is_exception_occur_;

    public bool isLuaInited => is_lua_inited_;

    public FpsDrawer? fpsDrawer => fps_drawer_;

    /// <summary>The running start component, for the host services the scripts call.</summary>
    public static Main? current => current_.IsNull() ? null : current_;

    /// <summary>Whether the game runs from content bundles, rather than from the built-in resources.</summary>
    public bool isUseAB => is_use_ab_;

    /// <summary>Whether a content restart is asked for or under way.</summary>
    public bool isRestarting => is_restart_requested_ || is_restarting_;

    /// <summary>Raised when the start-up sequence has finished its last stage, and again after each content restart.</summary>
    public event Action? startupFinished;

    protected override void OnStart()
    {
        current_ = this;
        ScriptErrors.Reset();
        LuaManager.instance.startFailed += ScriptErrors.OnStartFailed;
        LuaManager.instance.mainStarted += ScriptErrors.OnStarted;
        EngineLog.Log("=======game start!");
        GameTime.targetFrameRate = 60;
        settings = BuiltinResources.Load<ABSettings>("ABSettings")
            ?? throw new InvalidOperationException("the built-in settings asset \"ABSettings\" is missing");
        // The first picture waits for the loading view's language and sprites: no raw keys, no blank images.
        HoldPicture();
        // Before anything reads the installed content: an update that keeps failing to start is set aside.
        UpdateTrial.BeginStart();
        LuaManager.instance.mainStarted += UpdateTrial.Reached;
        InstallLoader();
        // Content lists are trusted only when signed for the build's public key.
        if (SceneObject.FindInScenes(GameLauncher.ContentUpdaterPath)?.GetComponent<AssetBundleUpdator>() is { } updator)
            updator.CONTENT_PUBLIC_KEY = settings.ContentPublicKey;
        ContentBundle.maxAssetBytes = settings.MaxBundleAssetBytes;
        SpriteAtlasRequests.requested += OnAtlasRequest;

        var view = SceneObject.FindInScenes(LoadingViewPath)
            ?? throw new InvalidOperationException($"the start scene has no \"{LoadingViewPath}\"");
        slide_view_ = view.GetComponent<ProgressSliderView>()
            ?? throw new InvalidOperationException($"\"{LoadingViewPath}\" has no ProgressSliderView");
        init_progress_ = new SimpleProgress();
        slide_view_.ShowProgress(init_progress_);
        SetProgress(0f);

        // Developer mode: the frame-rate display, whose measuring starts with the game (stage 5).
        if (DynamicConfig.instance is { isDebugMode: true })
        {
            fps_drawer_ = sceneObject.AddComponent<FpsDrawer>();
            fps_drawer_.isAutoCreateRecorder = true;
            fps_drawer_.isShow = true;
        }
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return LoadManifest();
        yield return StartInit();
    }

    /// <summary>
    /// Bundles when the settings ask for them and the content has its manifest (installed or
    /// packaged); otherwise the built-in resources, so a build without bundles still runs.
    /// </summary>
    private void InstallLoader()
    {
        is_use_ab_ = settings.IS_USE_AB;
        if (is_use_ab_ && !File.Exists(ABLocation.instance.GetABPath(ManifestBundle)))
        {
            EngineLog.Log("no content bundles beside the game; running from the built-in resources");
            is_use_ab_ = false;
        }
        ResourceManager.instance.loader = new ResourceLoaderWrapper(is_use_ab_);
    }

    /// <summary>In bundle mode the manifest comes first, so every later request knows its dependencies.</summary>
    private IEnumerator LoadManifest()
    {
        if (!is_use_ab_) yield break;
        var manager = AssetBundleManager.instance
            ?? throw new InvalidOperationException("the start scene has no AssetBundleManager");
        // The manifest load always completes in a later frame.
        var p = manager.Init(ManifestBundle);
        while (!p.isDone) yield return null;
        LogSystem.Info("StreamingAssets loaded");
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
        StartSdks(config);
        SetProgress(0.1f);
        yield return null;

        // Stage 2: the timer manager exists before game code needs it; framework messages go to the
        // engine's log from here on; the pool root exists.
        Timer.Register(5f, null);
        LogSystem.logger = new EngineLogger();
        var poolRoot = new SceneObject("PoolRoot");
        ResourceManager.Identify(poolRoot);
        PoolManager.pool_root = poolRoot.transform;
        // The panels' overlay canvas outlives scene loads and ticks the panel manager every frame.
        UIRoot.Create(new System.Numerics.Vector2(1280, 720), 0.5f, PanelSortOrder);
        SetProgress(0.2f);
        yield return null;
        yield return LoadContent();
    }

    /// <summary>The content part of start-up, which a content restart runs again: configuration, languages, loading UI, scripts.</summary>
    private IEnumerator LoadContent()
    {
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
        is_scripts_reached_ = true;
        // The frame rate is measured from the moment the game's own screens run.
        if (DynamicConfig.instance is { isDebugMode: true }) fps_drawer_?.recorder?.Start();
        EngineLog.Log("=======start-up finished at frame " + GameTime.frameCount.ToString(CultureInfo.InvariantCulture));
        startupFinished?.Invoke();
    }

    /// <summary>
    /// Analytics and the publisher's SDK. Their failure must not stop the game: it is logged and
    /// start-up goes on. The ids are the build's settings.
    /// </summary>
    private static void StartSdks(DynamicConfig config)
    {
        try
        {
            AnalyseSDK.Init();
            AnalyseSDK.EventForKey("SDK_INIT_COMPLETE");
            GantrixMobileAndroid.InitializeSdk(GantrixMobileContent.FacebookAppid, "", config.GetUmengID());
        }
        catch (Exception e)
        {
            EngineLog.Error("AnalyseSDK.Init exception:" + e);
        }
    }

    /// <summary>
    /// Asks for a restart of the game's content at the start of the next frame, outside the scripts:
    /// after an update has installed new files, the running game switches to them. False while
    /// start-up or another restart is still on its way.
    /// </summary>
    public bool RequestContentRestart()
    {
        if (isRestarting || !is_lua_inited_) return false;
        is_restart_requested_ = true;
        return true;
    }

    /// <summary>
    /// The Lua main is released with its Release and its environment closed, every bundle is
    /// released and unloaded, and the content part of start-up runs again from the files as they
    /// are now: manifest, configuration and languages, loading UI, and the new scripts.
    /// </summary>
    private IEnumerator RestartContent()
    {
        is_restarting_ = true;
        EngineLog.Log("=======content restart at frame " + GameTime.frameCount.ToString(CultureInfo.InvariantCulture));
        HoldPicture();
        is_lua_inited_ = false;
        // The scripts let go first, while what they built still has its bundles.
        CloseScripts();
        slide_view_!.sceneObject.SetActive(true);
        init_progress_ = new SimpleProgress();
        slide_view_.ShowProgress(init_progress_);
        SetProgress(0f);

        // Pooled objects are copies of the old content's templates; the new scripts get fresh ones.
        // One-shot effects are pooled objects too: they go back first, so none is left counting down.
        EffectManager.instance.Clear();
        PoolManager.Instance.Clear();
        // The lightmap slots hold textures of the bundles about to go; the new pieces fill them again.
        GlobalLightmapsLoader.Reset();
        if (AssetBundleManager.instance is { } bundles) bundles.UnloadAll();
        ResourceManager.instance.UnloadUnusedAsset();
        Localization.instance.Clear();
        is_localized_ = false;
        // Objects the scripts destroyed go at the end of this frame; a bundle file still opening is
        // dropped when it arrives, so the next request reads the file as it is now.
        yield return null;
        while (ABLoader.loadingCount > 0) yield return null;

        InstallLoader();
        yield return LoadManifest();
        // The loading view's sprites came from the bundles just released.
        SpriteAtlasRequests.RequestBoundAgain();
        yield return LoadContent();
        is_restarting_ = false;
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
            ScriptErrors.OnStartFailed(e);
        }
    }

    /// <summary>Whether start-up has reached the scripts and no content restart is on its way.</summary>
    public bool canRestartScripts => is_scripts_reached_ && !isRestarting;

    /// <summary>
    /// The Lua main released with its Release and started again from the scripts as they are now;
    /// the window, the scene and the loaded content stay. False while start-up or a content restart
    /// is on its way.
    /// </summary>
    public bool RestartScripts()
    {
        if (!canRestartScripts) return false;
        is_lua_inited_ = false;
        CloseScripts();
        StartLua();
        return true;
    }

    /// <summary>The Lua main is released and its environment closed; the panels it made, which call into it, go too.</summary>
    private static void CloseScripts()
    {
        try
        {
            LuaManager.instance.Close();
        }
        catch (Exception e) when (e is NLua.Exceptions.LuaException or InvalidOperationException)
        {
            EngineLog.Error("the Lua main failed to release: " + e.Message);
        }
        UIMananger.instance.Clear();
    }

    private void InitConfig(string configAbName, string encryptKey, string iv)
    {
        ConfigLoader.SetLoadFromAsset(configAbName);
        ConfigLoader.SetEncrypt(DynamicConfig.instance!.isConfigEncrypt, encryptKey, iv);
        // The tables name assets of other bundles (each language's font), which the game then loads
        // synchronously; holding those bundles first, in request order, makes them ready in time.
        if (is_use_ab_ && AssetBundleManager.instance is { } bundles)
            foreach (var dependency in bundles.GetAllDependencies(configAbName)) ResourceManager.instance.LoadABAsync(dependency);
        var p = ResourceManager.instance.LoadABAsync(configAbName);
        if (p.isDone) ConfigABLoadComplete(p);
        else p.completed += ConfigABLoadComplete;
    }

    private void ConfigABLoadComplete(IActionProgress op)
    {
        LogSystem.Info("{0} loaded", settings.ConfigABName);
        try
        {
            audio_config_ = new ConfigParser<AudioConfig>();
            ConfigLoader.LoadConfig(audio_config_, "AudioConfig");
            AudioSystem.instance.Init(audio_config_);
            InitLocalization();
        }
        finally
        {
            // Whatever the tables held, the loading view has its texts now.
            is_localized_ = true;
        }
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
        if (p.isDone)
        {
            callback(p.asset as SpriteAtlas);
            return;
        }
        atlas_requests_++;
        p.completed += _ =>
        {
            atlas_requests_--;
            callback(p.asset as SpriteAtlas);
        };
    }

    /// <summary>
    /// The per-frame work, also before start-up has finished. An exception is logged and the next
    /// frame ticks again as usual: one broken frame of the game's scripts must not stop the game.
    /// </summary>
    protected override void OnUpdate()
    {
        if (is_restart_requested_)
        {
            // Here, between frames of the scripts, no Lua call is on the stack when the environment closes.
            is_restart_requested_ = false;
            StartRoutine(RestartContent());
        }
        try
        {
            if (is_lua_inited_)
            {
                LuaManager.instance.Tick();
                ScriptErrors.OnTickSucceeded();
            }
        }
        catch (Exception e)
        {
            is_exception_occur_ = true;
            ScriptErrors.OnTickFailed(e);
        }
        // Under the same guard, but its own: scripts failing every frame must not keep one-shot effects from ending.
        try
        {
            EffectManager.instance.Tick();
        }
        catch (Exception e)
        {
            is_exception_occur_ = true;
            EngineLog.Exception(e, "the effect tick failed");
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

    /// <summary>The held picture is let go in the frame in which the loading view is complete, before that frame draws.</summary>
    protected override void OnLateUpdate()
    {
        var runtime = EngineRuntime.current;
        if (runtime is null || !runtime.holdDrawing) return;
        var ready = is_localized_ && atlas_requests_ == 0 && SpriteAtlasRequests.pendingCount == 0;
        if (ready || ++held_frames_ > MaxHeldFrames) runtime.holdDrawing = false;
    }

    private void HoldPicture()
    {
        if (EngineRuntime.current is not { } runtime) return;
        runtime.holdDrawing = true;
        held_frames_ = 0;
    }

    protected override void OnDestroy()
    {
        SpriteAtlasRequests.requested -= OnAtlasRequest;
        LuaManager.instance.mainStarted -= UpdateTrial.Reached;
        LuaManager.instance.startFailed -= ScriptErrors.OnStartFailed;
        LuaManager.instance.mainStarted -= ScriptErrors.OnStarted;
        // A run of repeated errors ends with the game.
        ScriptErrors.OnTickSucceeded();
        if (current_ == this) current_ = null;
    }

    private void SetProgress(float value)
    {
        init_progress_.SetValue(value);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "loading {0} at frame {1}", init_progress_.value, GameTime.frameCount));
    }
}
