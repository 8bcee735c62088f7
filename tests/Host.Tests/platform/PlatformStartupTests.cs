/*
 * Runs the game's real start scene to the point where Lua is ready, then checks what the platform
 * services did on the way. Start prepares the scripts, logger and developer flag, and RunUntilLua
 * steps the host until Main reports its scripts initialised. Tests that need their own behaviour
 * pass a Lua Main script, whose prints are read back from the captured log. Advertising,
 * analytics, vibration, messages and frame-rate services are thereby exercised from the script
 * side.
 */
using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The real start-up with the SDK start, the developer frame-rate display and the scripts' use of the services.</summary>
public class PlatformStartupTests : PlatformGameTest
{
    /// <summary>
    /// Ten seconds at the host's 60 frames a second.
    /// </summary>
    private const int FrameCap = 600;

    /// <summary>
    /// With lua null the game's own scripts run. Otherwise the text becomes Main.lua in the test's
    /// data directory and the override points there, which has to happen before the scene starts.
    /// The scene is only started here, so callers still step the host themselves.
    /// </summary>
    private Main Start(string? lua = null, bool developer = false)
    {
        if (lua is not null)
        {
            data_.Write("lua/Main.lua", lua);
            ABSettings.luaDirOverride = Path.Combine(data_.path, "lua");
        }
        LogSystem.logger = new EngineLogger();
        var main = StartScene();
        // As --debug does: before Main's first frame.
        DynamicConfig.instance!.isDebugMode = developer;
        return main;
    }

    /// <summary>
    /// On a timeout the whole log becomes the failure message, since the cause of a stuck start-up
    /// is usually found there.
    /// </summary>
    private void RunUntilLua(Main main) => Assert.True(host_.RunUntil(() => main.isLuaInited, FrameCap), string.Join("\n", log_.messages));

    [Fact]
    public void TheFirstStageStartsAnalyticsAndThePublisherSdkWithTheBuildsIds()
    {
        var main = Start();
        RunUntilLua(main);
        var messages = log_.messages.ToList();
        var init = messages.IndexOf("AnalyseSDK: sdk init!");
        Assert.True(init >= 0, string.Join("\n", messages));
        Assert.Equal("【友盟打点】AnalyseSDK: Event: SDK_INIT_COMPLETE", messages[init + 1]);
        // Analytics must start before the first progress message. A missing message fails too:
        // FindIndex then gives -1, and init is at least 0.
        Assert.True(init < messages.FindIndex(m => m.StartsWith("loading 0.1", StringComparison.Ordinal)));

        var (method, args) = Assert.Single(StatisticsCalls());
        Assert.Equal("initStatistics", method);
        Assert.IsType<JavaObject>(args[0]);
        // The first argument is the activity object, checked by type above, so the slice compares
        // the three texts after it. The empty one is the place of the identifier that is not
        // forwarded.
        Assert.Equal(new object?[] { "100000000000001", "", DynamicConfig.instance!.androidDebugUmengID }, args[1..]);
        Assert.Matches("^[0-9a-f]{24}$", (string)args[3]!);
        Assert.Contains("\"event\":\"Init\"", File.ReadAllText(AnalyticsLog.path));
        Assert.Null(main.fpsDrawer);
        log_.AssertClean();
    }

    /// <summary>
    /// Stands for a device without the publisher's classes. Reading a static field gives null
    /// instead of throwing, so the start gets past the activity lookup and fails at the call on the
    /// statistics class.
    /// </summary>
    private sealed class FailingBridge : IJavaBridge
    {
        public JavaObject NewObject(string className, params object?[] args) => throw new InvalidOperationException("no class " + className);

        public void Call(JavaObject target, string method, params object?[] args) => throw new InvalidOperationException("no method " + method);

        public void CallStatic(string className, string method, params object?[] args) => throw new InvalidOperationException("no class " + className);

        public JavaObject? GetStaticObject(string className, string field) => null;
    }

    [Fact]
    public void AFailingSdkStartIsLoggedAndStartUpGoesOn()
    {
        JavaBridge.instance = new FailingBridge();
        var main = Start();
        RunUntilLua(main);
        // The failure must be logged once and go no further: progress still reaches 1 and Lua
        // still starts.
        var error = Assert.Single(log_.errors);
        Assert.StartsWith("AnalyseSDK.Init exception:System.InvalidOperationException: no class " + GantrixMobileAndroid.StatisticsClass, error);
        Assert.Contains("AnalyseSDK: sdk init!", log_.messages);
        Assert.Equal(1f, main.initProgress.value);
    }

    [Fact]
    public void InDeveloperModeTheFrameRateIsShownAndMeasuredFromTheStartOfTheGame()
    {
        var main = Start(developer: true);
        // The display is made by Main during its first frames, so it does not exist before these
        // steps.
        host_.Step(2);
        var drawer = main.fpsDrawer;
        Assert.NotNull(drawer);
        Assert.Same(drawer, FpsDrawer.instance);
        Assert.Same(main.sceneObject, drawer!.sceneObject);
        Assert.True(drawer.isShow && drawer.isAutoCreated);
        // Recording stays off until the scripts are ready, which keeps slow loading frames out of
        // the minimum and average.
        Assert.False(drawer.recorder!.isRecording);
        RunUntilLua(main);
        Assert.True(drawer.recorder.isRecording);

        host_.Step(120);
        // The label is found by its rectangle, and the last match is taken because earlier frames
        // may have drawn other values.
        var label = host_.drawCalls.Last(c => c.rect == new RectF(10, 70, 150, 100));
        Assert.Equal(ColorF.red, label.color);
        // The host steps evenly, so after 120 frames the current, lowest, highest and average
        // rates are all 60.0. The missing colon after max is part of the expected text.
        Assert.StartsWith("60.0\nmin:60.0\nmax60.0\navg:60.0", label.text);
    }

    /// <summary>
    /// DEBUG_AD is a placeholder that each test replaces with true or false before the script is
    /// written. With true the script waits for the VIDEO_AD_LOADED event and shows the video from
    /// its handler; with false it calls Show directly in Start, when nothing is loaded.
    /// </summary>
    private const string AdScript = """
        Main = {}
        local AdSDK = CS.gameplay.AdSDK
        function Main:Start()
          CS.gameplay.Archive.Instance:SetIsDebugAD(DEBUG_AD)
          AdSDK.Init()
          if not AdSDK.videoAd:IsLoaded() then print('nothing loaded yet') end
          if not DEBUG_AD then
            AdSDK.videoAd:Show(function(ok) print('closed early ' .. tostring(ok)) end, function() print('show failed') end)
          end
        end
        function Main:Update() end
        function Main:OnEvent(ev)
          print('event ' .. ev)
          if ev == 'VIDEO_AD_LOADED' then
            AdSDK.videoAd:Show(function(ok) print('closed ' .. tostring(ok)) end, function() print('failed') end)
          end
        end
        """;

    [Fact]
    public void WithTheDebugFlagTheScriptsAreToldOfALoadedVideoAndItsRewardAfterARealClick()
    {
        var main = Start(AdScript.Replace("DEBUG_AD", "true"));
        RunUntilLua(main);
        Assert.Contains("[Info]:nothing loaded yet", log_.messages);
        // The load time is left at its default here, so up to 1260 frames are allowed for it.
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:event VIDEO_AD_LOADED"), 60 * 21), "no load in 21 s");
        var viewer = SceneObject.FindInScenes(AdSDK.TestNetworkObjectName)!.GetComponent<TestADViewer>()!;
        // The test never calls Show itself: the viewer is up because the script's event handler
        // opened it.
        Assert.True(viewer.isShowing);
        Assert.Equal(0f, GameTime.timeScale);

        // The showing counts down 2 s of real time while the game's time stands still.
        var gameTime = GameTime.time;
        // Two seconds are 120 frames; the extra one carries the countdown past its end.
        host_.Step(60 * 2 + 1);
        Assert.Equal(gameTime, GameTime.time);
        Assert.True(viewer.isCompleted);
        Assert.Contains(host_.drawCalls, c => c.text == "Reward earned");

        // The close button sits 120 reference pixels below the centre of the screen.
        host_.Click(new Vector2(host_.screenWidth / 2f, host_.screenHeight / 2f + 120));
        host_.Step(2);
        Assert.Contains("[Info]:closed true", log_.messages);
        // "closed early" is printed only by the branch for a cleared flag, so it must not appear
        // in this run.
        Assert.DoesNotContain(log_.messages, m => m.StartsWith("[Info]:closed early", StringComparison.Ordinal));
        Assert.False(viewer.isShowing);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(main.isExceptionOccur);
        log_.AssertClean();
    }

    [Fact]
    public void WithoutTheDebugFlagEveryShowFailsAtOnce()
    {
        var main = Start(AdScript.Replace("DEBUG_AD", "false"));
        RunUntilLua(main);
        // Waiting 25 s, beyond the 21 s in which a load arrives with the flag set, shows that no
        // event is merely late.
        host_.Step(60 * 25);
        Assert.Contains("[Info]:show failed", log_.messages);
        Assert.DoesNotContain(log_.messages, m => m.Contains("VIDEO_AD_LOADED"));
        Assert.Null(SceneObject.FindInScenes(AdSDK.TestNetworkObjectName));
        Assert.Equal(1f, GameTime.timeScale);
        log_.AssertClean();
    }

    [Fact]
    public void TheScriptsReachTheDeviceAnalyticsAndFrameRateServices()
    {
        // The script calls each service once from Start and prints what it reads back, so the
        // checks need only the log. Two Vibrate calls in a row must count as one, and VibrateMs,
        // set to 0 before them, must read 35 afterwards. The adapter is kept on self because
        // Update ticks it every frame.
        var main = Start("""
            Main = {}
            function Main:Start()
              local platform = CS.ostrum.Platform.instance
              platform.VibrateMs = 0
              platform:Vibrate()
              platform:Vibrate()
              print('vibrated ' .. platform.vibrationCount .. ' ' .. platform.VibrateMs)
              platform:PopMsg('from Lua')
              print('notify id ' .. platform:LocalNotify(60, 'Energy', 'full'))
              CS.gameplay.AnalyseSDK.StartLevel(3)
              CS.gameplay.AnalyseSDK.FinishLevel('3')
              local adapter = CS.ostrum.FpsAdapter()
              adapter:Set(2, 0, 30, 1)
              adapter:AnalyzeStart(1)
              self.adapter = adapter
              print('quality ' .. CS.engine.GraphicsQuality.level .. ' ' .. CS.engine.GraphicsQuality.levelName)
            end
            function Main:Update() self.adapter:Tick() end
            function Main:OnEvent(ev) end
            """);
        RunUntilLua(main);
        var messages = log_.messages.ToArray();
        Assert.Contains("[Info]:vibrated 1 35", messages);
        Assert.Contains("show PopMsg from Lua", messages);
        Assert.Contains("notify Energy full after 60", messages);
        Assert.Contains("[Info]:notify id 0", messages);
        Assert.Contains("AnalyseSDK: StartLevel 3", messages);
        Assert.Contains("AnalyseSDK: FinishLevel 3", messages);
        Assert.Contains("[Info]:quality 2 High", messages);
        // After 90 frames, 1.5 s, the popped message must still be on screen, and the adapter has
        // had as many ticks to change the quality level.
        host_.Step(90);
        Assert.Contains(host_.drawCalls, c => c.text == "from Lua");
        // 60 frames a second is above the one phase's range: the level stays.
        Assert.Equal(2, GraphicsQuality.level);
        Assert.False(main.isExceptionOccur);
        log_.AssertClean();
    }

    /// <summary>
    /// Covers parsing alone: the flag sets options.debug, an empty command line leaves it false,
    /// and neither gives an error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--debug" }, true)]
    [InlineData(new string[0], false)]
    public void DeveloperModeIsAskedForOnTheCommandLine(string[] args, bool debug)
    {
        var (options, error) = HostOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(debug, options!.debug);
        Assert.Contains("--debug", HostOptions.Usage);
    }
}
