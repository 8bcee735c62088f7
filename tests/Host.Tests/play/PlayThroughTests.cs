using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// The sample game played through its own scripts in the headless host with the pointer: from a
/// first start (its intro skipped) through the first two levels (throws that hit and one that
/// misses, a pause on the way), the results with their stars and gold, buying in the shop, the
/// settings and a change of language, and a quit; the next start skips the intro and brings back
/// the level reached, the gold, the goods bought, the settings and the language.
/// </summary>
public sealed class PlayThroughTests : PlayTest
{
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const string Settings = "UIRoot/order_1_root/SettingsPanel";
    private const string Shop = "UIRoot/order_1_root/ShopPanel";

    public PlayThroughTests() : base(firstStart: true) => FreshDevice();

    public override void Dispose()
    {
        base.Dispose();
        FreshDevice();
        Screen.SetSize(1280, 720);
    }

    private static DesktopPlatform Device => (DesktopPlatform)Platform.instance;

    // A first start plays the intro, skipped here by a click; later starts go straight to the title.
    private void Start(bool intro, int width = 1280, int height = 720)
    {
        (host_.screenWidth, host_.screenHeight) = (width, height);
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        KeyInput.Reset();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        var (shown, told) = (Count("title screen shown"), Count("intro story 1"));
        StartScene();
        if (intro)
        {
            Assert.True(host_.RunUntil(() => Count("intro story 1") > told, FrameCap), Log);
            host_.Click(new Vector2(width / 2f, height / 2f));
            host_.Step(3);
            Assert.True(Logged("intro skipped"), Log);
        }
        Assert.True(host_.RunUntil(() => Count("title screen shown") > shown, FrameCap), Log);
        Assert.Equal(intro ? told + 1 : told, Count("intro story 1"));
        host_.Step(2);
    }

    private string TitleGold() => Text(Title + "/Gold/Amount");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void FromAFirstStartThroughTwoLevelsTheShopAndTheSettingsToARestartThatKeepsThemAll(int width, int height)
    {
        Start(intro: true, width, height);
        Assert.Equal((0, "0"), (Archive.Instance.gold, TitleGold()));
        EnterLevel(1, "Play");
        Assert.Equal(("Level 1", "Gold 0", "Time 90"), (Text(Canvas + "/Level"), Text(Canvas + "/Gold"), Text(Canvas + "/Time")));
        // The host's language buttons are the title's: the level's HUD has the screen to itself.
        Assert.False(Find("Canvas/Languages").activeSelf);

        ThrowAt(new Vector3(-5, 0, -7), "target hit 1");
        // A target knocked over bursts into sparks, and the device shakes.
        Assert.True(Logged("sparks on target 1"), Log);
        Assert.Equal(1, Device.vibrationCount);
        ThrowAt(new Vector3(0, 0, -7.5f), "target hit 2");
        // The countdown runs while the level is played.
        Assert.NotEqual("Time 90", Text(Canvas + "/Time"));
        ThrowAt(new Vector3(5, 0, -7), "target hit 3", last: true);
        RunUntilLogged("level 1 finished");
        RunUntilLogged("result shown: won, stars 3");
        host_.Step();
        Assert.Equal("Level complete!", Text(Result + "/Dialog/Title"));
        Assert.Equal("★★★", Text(Result + "/Dialog/Stars"));
        Assert.Equal(3, Device.vibrationCount);
        // The reward counts up from the gold held before.
        var counted = Text(Result + "/Dialog/Gold");
        Assert.True(int.Parse(counted, System.Globalization.CultureInfo.InvariantCulture) < 20, counted);
        RunUntilLogged("result gold 20");
        Assert.Equal(("20", "Gold 20"), (Text(Result + "/Dialog/Gold"), Text(Canvas + "/Gold")));
        Assert.False(Find(Result + "/Dialog/Retry").activeSelf);

        Click(Result + "/Dialog/Next");
        RunUntilLogged("level 2 started");
        host_.Step();
        Assert.Equal(("Level 2", "Targets hit 0/2"), (Text(Canvas + "/Level"), Text(Canvas + "/Score")));
        // A throw into the water beside the island's stem misses.
        var hits = log_.messages.Count(m => m.StartsWith("[Info]:target hit", StringComparison.Ordinal));
        ThrowAt(new Vector3(5, 0, -2), "ball lost");
        Assert.Equal(hits, log_.messages.Count(m => m.StartsWith("[Info]:target hit", StringComparison.Ordinal)));
        Assert.Equal("Targets hit 0/2", Text(Canvas + "/Score"));

        // Paused, the countdown stands still and the ground takes no throws.
        Click(Canvas + "/Pause");
        Assert.True(Logged("play paused"), Log);
        Assert.True(Find(Pause).activeSelf);
        var time = Text(Canvas + "/Time");
        host_.Step(120);
        Assert.Equal(time, Text(Canvas + "/Time"));
        Click(Pause + "/Box/Resume");
        Assert.True(Logged("play resumed"), Log);
        Assert.False(Find(Pause).activeSelf);

        ThrowAt(new Vector3(-4, 0, -7), "target hit 1");
        ThrowAt(new Vector3(4, 0, -7), "target hit 2", last: true);
        RunUntilLogged("level 2 finished");
        RunUntilLogged("result gold 50");
        Assert.Equal(50, Archive.Instance.gold);

        // Back on the title, its counter counts up to the gold the levels paid.
        Click(Result + "/Dialog/Quit");
        RunUntilLogged("title screen back");
        Assert.True(Find("Canvas/Languages").activeSelf);
        Assert.True(host_.RunUntil(() => TitleGold() == "50", 240), TitleGold());

        // The shop: 50 gold buys the 47-gold hat once; the 84-gold one is refused with a message.
        Click(Title + "/Shop");
        RunUntilLogged("shop open");
        host_.Step(2);
        Assert.Equal("Gold 50", Text(Shop + "/Box/Gold"));
        ClickText("Red Hat");
        Assert.True(Logged("bought Red Hat"), Log);
        host_.Step();
        Assert.Equal((3, "Gold 3", "Bought: Red Hat"), (Archive.Instance.gold, Text(Shop + "/Box/Gold"), Text(Shop + "/Box/Status")));
        Assert.Contains("Owned", Texts());
        ClickText("Red Hat");
        host_.Step();
        Assert.Equal((3, "Already yours: Red Hat"), (Archive.Instance.gold, Text(Shop + "/Box/Status")));
        Assert.Single(log_.messages, m => m == "[Info]:bought Red Hat");
        ClickText("Blue Hat");
        host_.Step();
        Assert.Equal((3, "Not enough gold"), (Archive.Instance.gold, Text(Shop + "/Box/Status")));
        Assert.Contains("Not enough gold", Texts());
        Click(Shop + "/Box/Back");
        Assert.True(host_.RunUntil(() => TitleGold() == "3", 240), TitleGold());

        // The settings: vibration off, the next graphics level, and Russian.
        Click(Title + "/Settings");
        host_.Step();
        Assert.Equal(("Vibration: on", "Quality: high"), (Text(Settings + "/Box/Vibration/Label"), Text(Settings + "/Box/Quality/Label")));
        Click(Settings + "/Box/Vibration");
        Click(Settings + "/Box/Quality");
        Assert.False(Device.enableVibrate);
        Assert.Equal(3, GraphicsQuality.level);
        Click(Settings + "/Box/Languages/Language_ru");
        Assert.Equal("ru", Localization.instance.activeLanguage!.ID);
        host_.Step(2);
        Assert.Equal(("Вибрация: выкл", "Качество: наилучшее"), (Text(Settings + "/Box/Vibration/Label"), Text(Settings + "/Box/Quality/Label")));
        Click(Settings + "/Box/Back");
        host_.Step(2);
        Assert.Contains("Играть", Texts());

        // Quitting writes what is not saved yet; the next start, a new process, reads it back.
        SaveStartup.FlushOnExit();
        Restart();
        FreshDevice();
        Start(intro: false, width, height);
        Assert.Equal("ru", Localization.instance.activeLanguage!.ID);
        Assert.Equal((3, "3"), (Archive.Instance.gold, TitleGold()));
        Assert.False(Device.enableVibrate);
        Assert.Equal(3, GraphicsQuality.level);
        Click(Title + "/Settings");
        host_.Step();
        Assert.Equal(("Вибрация: выкл", "Качество: наилучшее"), (Text(Settings + "/Box/Vibration/Label"), Text(Settings + "/Box/Quality/Label")));
        Click(Settings + "/Box/Back");
        Click(Title + "/Shop");
        RunUntilLogged("shop open");
        host_.Step(2);
        // The goods are named in Russian now, and the hat bought is still owned.
        Assert.Contains("Куплено", Texts());
        Assert.DoesNotContain("Red Hat", Texts());
        ClickText("Красная шляпа");
        host_.Step();
        Assert.Equal((3, "Уже ваше: Красная шляпа"), (Archive.Instance.gold, Text(Shop + "/Box/Status")));
        Click(Shop + "/Box/Back");
        host_.Step(2);

        EnterLevel(3, "Играть");
        Assert.Equal(("Уровень 3", "Золото 3"), (Text(Canvas + "/Level"), Text(Canvas + "/Gold")));
        log_.AssertClean();
    }

    [Fact]
    public void ALevelWhoseCountdownRunsOutPaysNothingOpensNothingAndIsPlayedAgain()
    {
        Start(intro: true);
        EnterLevel(1, "Play");
        ThrowAt(new Vector3(0, 0, -7.5f), "target hit 2");
        // Ninety seconds of frames, and a little more.
        Assert.True(host_.RunUntil(() => Logged("level 1 failed"), 90 * 60 + FrameCap), Log);
        RunUntilLogged("result shown: lost, stars 0");
        host_.Step();
        Assert.Equal(("Time is up", "☆☆☆", "Time 0"), (Text(Result + "/Dialog/Title"), Text(Result + "/Dialog/Stars"), Text(Canvas + "/Time")));
        Assert.True(Find(Result + "/Dialog/Retry").activeSelf);
        Assert.False(Find(Result + "/Dialog/Next").activeSelf);
        Assert.Equal(0, Archive.Instance.gold);

        // The popup takes clicks once it has grown in.
        RunUntilLogged("result popup open");
        Click(Result + "/Dialog/Retry");
        Assert.True(host_.RunUntil(() => log_.messages.Count(m => m == "[Info]:level 1 started") == 2, FrameCap), Log);
        host_.Step();
        Assert.Equal(("Time 90", "Targets hit 0/3"), (Text(Canvas + "/Time"), Text(Canvas + "/Score")));
        // It shrinks and fades out, then hides.
        Assert.True(host_.RunUntil(() => !Find(Result).activeInHierarchy, 60), Log);

        // Quit from the pause box: the title's Play still starts the first level.
        Click(Canvas + "/Pause");
        Click(Pause + "/Box/Quit");
        RunUntilLogged("title screen back");
        Assert.Equal(1f, GameTime.timeScale);
        host_.Step(2);
        // In Chinese, the texts the scripts set take the language's font with its letters.
        Click("Canvas/Languages/Language_zh");
        host_.Step(2);
        EnterLevel(1, "开始");
        Assert.Equal(3, log_.messages.Count(m => m == "[Info]:level 1 started"));
        Assert.Equal(("时间 90", "关卡 1", "击中目标 0/3"), (Text(Canvas + "/Time"), Text(Canvas + "/Level"), Text(Canvas + "/Score")));
        var font = Localization.instance.GetFont()!;
        Assert.Equal("WenQuanYiMicroHei", font.name);
        Assert.All(new[] { "Time", "Level", "Gold", "Score" }, t => Assert.Same(font, Find(Canvas + "/" + t).GetComponent<Text>()!.font));
        log_.AssertClean();
    }
}
