using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>
/// A headless engine on a manual clock with the device services made fresh: a recording Java
/// bridge, a preferences store in a folder of its own, store links from a built-in settings file,
/// and a link opener that only notes what it was asked to open.
/// </summary>
public abstract class PlatformTest : IDisposable
{
    protected const string StoreSettingsJson = """
        {
          "$type": "StoreSettings",
          "applicationId": "com.ostrum.test",
          "androidMarketPrefix": "market://details?id=",
          "androidWebStorePrefix": "https://store.example.com/apps?id=",
          "iosStoreLink": "https://apps.example.com/app/id42"
        }
        """;

    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly Func<string, bool> saved_opener_ = AppLinks.opener;
    protected readonly TempDir dir_ = new();
    protected readonly LogCapture log_ = new();
    protected readonly HeadlessHost host_ = new();
    protected readonly RecordingJavaBridge java_ = new();
    protected readonly List<string> opened_ = new();

    protected PlatformTest()
    {
        PreferencesStore.instance = PreferencesStore.Open(Path.Combine(dir_.path, "preferences.json"));
        JavaBridge.instance = java_;
        LogSystem.logger = new EngineLogger();
        dir_.Write("Resources/StoreSettings.settings.json", StoreSettingsJson);
        BuiltinResources.SetRoot(Path.Combine(dir_.path, "Resources"));
        AppLinks.opener = url =>
        {
            opened_.Add(url);
            return true;
        };
        Reset();
    }

    protected EngineRuntime runtime => host_.runtime;

    /// <summary>The platform of the given kind, made the way the game makes it.</summary>
    protected static Platform PlatformOf(EnumAppPlatform kind)
    {
        AppPlatform.current = kind;
        Platform.ResetForTests();
        return Platform.instance;
    }

    private static void Reset()
    {
        AppPlatform.current = EnumAppPlatform.DESKTOP;
        Platform.ResetForTests();
        StoreSettings.ResetForTests();
        SceneAssist.ResetForTests();
        TestADSystem.ResetForTests();
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
    }

    public virtual void Dispose()
    {
        host_.Dispose();
        Reset();
        JavaBridge.instance = new RecordingJavaBridge();
        AppLinks.opener = saved_opener_;
        BuiltinResources.SetRoot(null);
        PreferencesStore.instance = saved_store_;
        LogSystem.logger = saved_logger_;
        log_.Dispose();
        dir_.Dispose();
        GC.SuppressFinalize(this);
    }
}
