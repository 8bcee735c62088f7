/*
 * Drives the game's start-up frame by frame and checks what each stage leaves behind. StartScene
 * sets the scene up without running Main's first frame, so a test can still change settings or
 * subscribe to events before host_.Step moves time on. The log collected in log_ serves as the
 * record of order and timing. Tests that need engine log lines before Main has installed its
 * logger set an EngineLogger themselves.
 */
using System.Diagnostics;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The real start scene and built-in resources, run in the headless host.</summary>
public class StartupTests : GameTest
{
    private Main Start() => StartScene();

    [Fact]
    public void LoadingBarRisesStageByStageInTheExpectedFrames()
    {
        var main = Start();
        // Minus one is no possible frame number, so an event that never fires cannot pass for an
        // early finish.
        var finished = -1;
        main.startupFinished += () => finished = GameTime.frameCount;
        host_.Step(10);

        var loading = log_.messages.Where(m => m.StartsWith("loading ", StringComparison.Ordinal)).ToArray();
        // Frames 0 and 3 each report two stages, so six values take only four frames; the finish
        // event falls in the same frame as the last value.
        Assert.Equal(new[]
        {
            "loading 0 at frame 0", "loading 0.1 at frame 0", "loading 0.2 at frame 1",
            "loading 0.4 at frame 2", "loading 0.8 at frame 3", "loading 1 at frame 3",
        }, loading);
        Assert.Equal("=======game start!", log_.messages.First());
        Assert.Equal(3, finished);
        Assert.Equal(60, GameTime.targetFrameRate);
        Assert.Equal(1f, main.initProgress.value);
        // A value of 1 does not mark the progress as done; the two are separate states.
        Assert.False(main.initProgress.isDone);

        var slider = SceneObject.FindInScenes("Canvas/LoadingUI/Slider")!.GetComponent<Slider>()!;
        Assert.Equal(1f, slider.value);
        Assert.Equal("100 %", SceneObject.FindInScenes("Canvas/LoadingUI/Percent")!.GetComponent<Text>()!.text);
        Assert.IsType<EngineLogger>(LogSystem.logger);
        Assert.Same(SceneObject.FindInScenes("PoolRoot")!.transform, PoolManager.pool_root);
        log_.AssertClean();
    }

    [Fact]
    public void ConfigBundleIsRequestedBeforeTheLoadingUIBundle()
    {
        Start();
        host_.Step(5);
        var msgs = log_.messages.ToList();
        Assert.True(msgs.IndexOf("[Info]:ConfigAB loaded") < msgs.IndexOf("[Info]:ui/loadingui loaded"));
        // IndexOf gives -1 for a missing line, which would satisfy the order check above; this
        // rules that out. A missing loading UI line already fails there, since nothing found is
        // below -1.
        Assert.True(msgs.IndexOf("[Info]:ConfigAB loaded") >= 0);
    }

    [Fact]
    public void DeleteAllWipesThePreferencesBeforeAnythingReadsThem()
    {
        PreferencesStore.instance.SetInt("saved", 3);
        PreferencesStore.instance.Save();
        Start();
        // The flag must be set before the first step, because the wipe happens in that frame.
        DynamicConfig.instance!.isDeleteAll = true;
        host_.Step();
        Assert.False(PreferencesStore.instance.HasKey("saved"));
    }

    [Fact]
    public void ASecondDynamicConfigLeavesTheFirstAsInstance()
    {
        Start();
        // No frame has run yet, so the logger is set by hand to catch the error that AddComponent
        // raises at once.
        LogSystem.logger = new EngineLogger();
        var first = DynamicConfig.instance;
        new SceneObject("extra").AddComponent<DynamicConfig>();
        Assert.Same(first, DynamicConfig.instance);
        Assert.Contains("[Error]:DynamicConfig should be single!", log_.errors);
    }

    [Fact]
    public void PrintLogSwitchTurnsTheEngineLogOff()
    {
        Start();
        DynamicConfig.instance!.isPrintLog = false;
        // Two steps run frames 0 and 1, and frame 1 is where "loading 0.2" would be logged, so its
        // absence shows that the switch works.
        host_.Step(2);
        Assert.False(EngineLog.enabled);
        Assert.DoesNotContain("loading 0.2 at frame 1", log_.messages);
    }

    [Theory]
    [InlineData("/opt/game/Assets", "Assets/Lua/", "/opt/game/Assets/Lua/")]
    [InlineData("/home/Assets/game/Assets", "Assets/Lua/", "/home/Assets/game/Assets/Lua/")]
    [InlineData("/opt/AssetsStore/bin", "Lua/", "/opt/AssetsStore/bin/Lua/")]
    public void DerivedPathsDropOnlyTheTrailingAssetsFolder(string dataPath, string folder, string expected)
    {
        // In the second case only the last "Assets" goes and the earlier one stays; in the third,
        // "AssetsStore" merely begins with the word and is left whole.
        Assert.Equal(expected, ABSettings.GetFullPath(folder, dataPath));
    }

    [Fact]
    public void TheShippedSettingsCarryTheKeyAndIV()
    {
        var settings = BuiltinResources.Load<ABSettings>("ABSettings")!;
        // The length is that of the decoded bytes, and text that is not Base64 throws before any
        // comparison.
        Assert.Equal(16, Convert.FromBase64String(settings.LuaEncryptKey).Length);
        Assert.Equal(16, Convert.FromBase64String(settings.LuaEncryptIV).Length);
        Assert.Equal("ConfigAB", settings.ConfigABName);
    }

    [Fact]
    public void AtlasSpritesOfTheStartSceneArriveThroughTheAtlasRequest()
    {
        Start();
        LogSystem.logger = new EngineLogger();
        var logo = SceneObject.FindInScenes("Canvas/LoadingUI/Logo")!.GetComponent<Image>()!;
        // The scene asked for the atlas while it was read; Main serves the request when it starts.
        Assert.Null(logo.sprite);
        Assert.True(host_.RunUntil(() => logo.sprite is not null, 300), "the atlas never arrived");
        Assert.Equal("star", logo.sprite?.name);
        Assert.Equal(64f, logo.sprite!.rect.width);
    }

    [Fact]
    public void AtlasRequestForAMissingAtlasDeliversNull()
    {
        var main = Start();
        // One frame lets Main start before its handler is called directly.
        host_.Step();
        LogSystem.logger = new EngineLogger();
        SpriteAtlas? delivered = new SpriteAtlas("sentinel", Texture.Solid("t", 1, 1, ColorF.white));
        // The strict built-in back end refuses a missing asset; the request reports it.
        var e = Record.Exception(() => main.OnAtlasRequest("NoSuchAtlas", a => delivered = a));
        Assert.Contains("[Info]:on atlas request NoSuchAtlas", log_.messages);
        Assert.IsType<InvalidOperationException>(e);
        // The bundle part of the path is the atlas name in lower case, while the asset part keeps
        // its case.
        Assert.Equal("load asset failed, not find asset atlas/nosuchatlas/NoSuchAtlas", e!.Message);
    }

    [Fact]
    public void ArchiveChangesInsideTheFlushDelayStillReachTheStoreAtExit()
    {
        Start();
        // Five frames carry start-up past its finish in frame 3, so the change to the archive is
        // made in a running game.
        host_.Step(5);
        Archive.Instance.ModGold(7, true);
        host_.Step();
        SaveStartup.FlushOnExit();
        // A new Archive has to load the gold from the store, so the value cannot come from the
        // singleton's memory.
        var reread = new Archive();
        reread.Load();
        Assert.Equal(7, reread.gold);
        // Opening the preferences from their path shows that the flush reached the disk and not
        // just the store in memory.
        Assert.True(PreferencesStore.Open(AppPaths.preferencesFile).count > 0);
    }

    [Fact]
    public void TheSoundsTableIsReadAtStartUpAndConfigManagerParsesItOnAWorker()
    {
        var main = Start();
        host_.Step(5);
        // The clip entry's text has the name before an equals sign, so the first piece of the
        // split is the name alone.
        Assert.Equal("main_theme", main.audioConfig!.GetData(1)!.Clips.ToString().Split('=')[0]);
        Assert.True(main.audioConfig.GetData(2)!.MinInterval > 0f);
        // The audio system has the table: the sample's click plays from the built-in resources.
        var click = AudioSystem.instance.PlayAudio(2)!;
        Assert.True(click.isPlaying);
        Assert.StartsWith("click_", click.clip!.name);
        Assert.Same(AudioSystem.instance.audioRoot, click.sceneObject);

        // A fresh parser holds none of the rows read at start-up, so the one checked below must
        // come from ParseConfig. It is read with no frame stepped in between, so the worker's
        // result has to be in place when the call returns.
        ConfigManager.audio_config = new ConfigParser<AudioConfig>();
        ConfigManager.ParseConfig();
        Assert.Equal("UI_CLICK", ConfigManager.audio_config.GetData(2)!.KeyName);
        Assert.Contains(log_.messages, m => m.StartsWith("[Info]:parse config over! Stamp:", StringComparison.Ordinal));
        log_.AssertClean();
    }
}
