using engine;
using gameplay;
using ostrum;
using testkit;

namespace tests;

/// <summary>
/// A test of the real start scene in the headless host, in a user folder of its own. The game's
/// services are process-wide singletons, so every one of them starts fresh and is put back after.
/// The player has seen the sample's intro unless the test asks for a first start.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    protected readonly TempDir data_ = new();
    protected readonly LogCapture log_ = new();
    protected HeadlessHost host_;

    protected GameTest(bool firstStart = false)
    {
        AppPaths.SetUserFolder(data_.path);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        ResetServices();
        // Tests run from the built-in resources unless they ask for the bundles (the shipped choice).
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = false;
        if (!firstStart) IntroSeen.Save(PreferencesStore.instance);
        host_ = new HeadlessHost();
    }

    /// <summary>Loads the start scene; its Main starts in the next frame.</summary>
    protected Main StartScene()
    {
        GameLauncher.LoadStartScene(host_.runtime);
        return SceneObject.FindInScenes("Main")!.GetComponent<Main>()!;
    }

    /// <summary>
    /// A new run in the same user folder, as after the player quit and started the game again: the
    /// services start fresh and read what the last run saved.
    /// </summary>
    protected void Restart()
    {
        host_.Dispose();
        ResetServices();
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = false;
        host_ = new HeadlessHost();
    }

    /// <summary>Puts the device services and the graphics level, which are the process's, back as a new process has them.</summary>
    protected static void FreshDevice()
    {
        AppPlatform.current = EnumAppPlatform.DESKTOP;
        Platform.ResetForTests();
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
    }

    private static void ResetServices()
    {
        ResourceManager.ResetForTests();
        AssetBundleManager.ResetForTests();
        ABLoader.ResetForTests();
        ConfigLoader.ResetForTests();
        Localization.ResetForTests();
        LuaManager.ResetForTests();
        Archive.ResetForTests();
        SavedData.ResetForTests();
        PoolManager.ResetForTests();
        EffectManager.ResetForTests();
        UIMananger.ResetForTests();
        AudioSystem.ResetForTests();
        // Lightmap slots hold textures of the last test's content, which its end unloaded.
        GlobalLightmapsLoader.Reset();
        EncryptPrefs.SetKey("", "");
        ABSettings.luaDirOverride = null;
        SystemLanguages.overrideLanguage = null;
        // Cached built-in assets (the settings asset above all) may have been changed by a test.
        BuiltinResources.UnloadUnusedAssets();
    }

    public virtual void Dispose()
    {
        host_.Dispose();
        ResetServices();
        LogSystem.logger = new ConsoleLogger();
        PreferencesStore.instance = saved_store_;
        AppPaths.SetUserFolder(null);
        log_.Dispose();
        data_.Dispose();
        GC.SuppressFinalize(this);
    }
}
