using System.Collections;
using System.Numerics;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// The sample game played through in a real window (under Xvfb) with the display's real pointer,
/// from the bundles as shipped: a first start (loading, the intro skipped by a click), the title, the
/// settings, the level select, level 1 (hits, a miss, a pause) and its result, level 2, a purchase in
/// the shop and a change of language; then a restart in a window of another size and shape that
/// brings back the language, the gold and the level reached, and plays on with the mouse there.
/// Each screen is saved as a picture on the way (see <see cref="WindowScreenshots"/>).
/// </summary>
public sealed class WindowPlayThroughTests(ITestOutputHelper output) : GameTest(firstStart: true)
{
    private const string Title = "UIRoot/order_0_root/TitleCanvas";
    private const string Settings = "UIRoot/order_1_root/SettingsPanel";
    private const string LevelSelect = "UIRoot/order_1_root/LevelSelectPanel";
    private const string Shop = "UIRoot/order_1_root/ShopPanel";
    private const string Hud = "PlayCanvas";
    private const string Pause = "UIRoot/order_2_root/PausePanel";
    private const string Result = "UIRoot/order_2_root/ResultPopup";

    public override void Dispose()
    {
        base.Dispose();
        FreshDevice();
    }

    private static DesktopPlatform Device => (DesktopPlatform)Platform.instance;

    private static string TitleGold() => Text(Title + "/Gold/Amount");

    private static (string, string) Switches() => (Text(Settings + "/Box/Vibration/Label"), Text(Settings + "/Box/Quality/Label"));

    private string Log() => string.Join("\n", log_.messages.TakeLast(30));

    private int Count(string line) => log_.messages.Count(m => m == "[Info]:" + line);

    private bool Logged(string line) => Count(line) > 0;

    private static string Text(string path) => WindowPlayer.Find(path).GetComponent<Text>()!.text;

    private static Vector2 ScreenOf(Vector3 ground)
    {
        var camera = WindowPlayer.Find("PlayCameraRig/PlayCamera").GetComponent<CameraView>()!;
        var p = camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Does something and waits until it has logged the line once more.</summary>
    private IEnumerator Then(WindowPlayer player, IEnumerator act, string line)
    {
        var before = Count(line);
        yield return act;
        yield return player.Until(() => Count(line) > before, "'" + line + "'");
    }

    /// <summary>A picture of what this frame drew, a few frames on so that what just opened has settled.</summary>
    private static IEnumerator Shoot(WindowScreenshots shots, string name, int settle = 20)
    {
        yield return WindowPlayer.Frames(settle);
        yield return WaitEndOfFrame.instance;
        shots.Take(name);
    }

    /// <summary>
    /// Drags from near the ball to a point of the ground and lets go there, waits for what the throw
    /// logs and, unless it ends the level, for the ball to be back. With a name, the aim is pictured
    /// while the button is held, the flight's dots over the island.
    /// </summary>
    private IEnumerator Throw(WindowPlayer player, WindowScreenshots shots, Vector3 ground, string outcome, bool last = false, string? aim = null)
    {
        var ball = WindowPlayer.Find("Ball").transform;
        var start = ball.position;
        var (from, to) = (ScreenOf(new Vector3(0, 0, 1)), ScreenOf(ground));
        var before = Count(outcome);
        // The pointer comes over the ground before it presses, as a hand's does.
        player.MoveTo(from);
        yield return WindowPlayer.Frames(3);
        yield return player.Drag(from, to, aim is null ? null : Shoot(shots, aim, 10));
        yield return player.Until(() => Count(outcome) > before, "'" + outcome + "'");
        if (!last) yield return player.Until(() => ball.position == start, "the ball's return");
    }

    private int Run(int width, int height, Func<bool> ready, Func<WindowPlayer, IEnumerator> play, string name)
    {
        var done = false;
        using var mouse = new XPointer();
        var player = new WindowPlayer(mouse, width, height, Log);
        IEnumerator Body(EngineRuntime runtime)
        {
            yield return play(player);
            done = true;
            runtime.Quit();
        }
        var code = GameWindow.Run(new WindowHostOptions { width = width, height = height, resizable = false, maxFrames = 40 * 60 * 60, title = name }, ready, _ => Body(_));
        Assert.True(done, $"the {name} did not reach its end:\n{Log()}");
        return code;
    }

    [Fact]
    public void FromAFirstStartThroughTwoLevelsAPurchaseAndALanguageToARestartAtAnotherSize()
    {
        if (!Display.Available(output.WriteLine)) return;
        // The real pointer moves on a display of this test's own, larger than the first window, so
        // both windows stand away from its corner and the pointer's place is the window's own.
        using var screen = new PrivateDisplay(1280, 800);
        FreshDevice();
        var shots = new WindowScreenshots(data_.path);
        LogSystem.logger = new EngineLogger();
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;

        IEnumerator FirstStart(WindowPlayer p)
        {
            // The loading bar, while the title's scene loads behind it.
            yield return p.Until(() => Logged("Lua main started") && WindowPlayer.Find("Canvas/LoadingUI").activeInHierarchy, "the loading screen");
            yield return Shoot(shots, "loading", 5);
            yield return p.Until(() => Logged("intro story 2"), "the intro's second line");
            yield return Shoot(shots, "intro", 40);
            yield return Then(p, p.Click(new Vector2(640, 360)), "intro skipped");
            yield return p.Until(() => Logged("title screen shown"), "the title");
            Assert.Equal((0, "0"), (Archive.Instance.gold, TitleGold()));
            yield return Shoot(shots, "title", 60);

            yield return p.Click(Title + "/Settings");
            yield return p.Until(() => WindowPlayer.Find(Settings).activeInHierarchy, "the settings");
            Assert.Equal(("Vibration: on", "Quality: high"), Switches());
            yield return Shoot(shots, "settings", 40);
            yield return p.Click(Settings + "/Box/Back");
            yield return p.Until(() => !WindowPlayer.Find(Settings).activeInHierarchy, "the settings closing");

            yield return Then(p, p.Click(Title + "/Levels"), "level select open");
            yield return Shoot(shots, "level-select", 40);
            yield return Then(p, p.Click(WindowPlayer.TextUnder(LevelSelect, "1")), "level 1 started");
            yield return WindowPlayer.Frames(10);
            Assert.Equal(("Level 1", "Gold 0"), (Text(Hud + "/Level"), Text(Hud + "/Gold")));

            yield return Throw(p, shots, new Vector3(-5, 0, -7), "target hit 1", aim: "play-hud");
            // Into the water beside the island's stem: no target falls.
            var hits = log_.messages.Count(m => m.StartsWith("[Info]:target hit", StringComparison.Ordinal));
            yield return Throw(p, shots, new Vector3(5, 0, -2), "ball lost");
            Assert.Equal(hits, log_.messages.Count(m => m.StartsWith("[Info]:target hit", StringComparison.Ordinal)));
            Assert.Equal("Targets hit 1/3", Text(Hud + "/Score"));

            yield return Then(p, p.Click(Hud + "/Pause"), "play paused");
            var time = Text(Hud + "/Time");
            yield return Shoot(shots, "play-pause", 30);
            Assert.Equal(time, Text(Hud + "/Time"));
            yield return Then(p, p.Click(Pause + "/Box/Resume"), "play resumed");

            yield return Throw(p, shots, new Vector3(0, 0, -7.5f), "target hit 2");
            yield return Throw(p, shots, new Vector3(5, 0, -7), "target hit 3", last: true);
            yield return p.Until(() => Logged("result gold 20"), "the result's gold counted up");
            Assert.Equal("Level complete!", Text(Result + "/Dialog/Title"));
            yield return Shoot(shots, "play-result", 10);

            yield return Then(p, p.Click(Result + "/Dialog/Next"), "level 2 started");
            yield return WindowPlayer.Frames(10);
            yield return Throw(p, shots, new Vector3(-4, 0, -7), "target hit 1");
            yield return Throw(p, shots, new Vector3(4, 0, -7), "target hit 2", last: true);
            yield return p.Until(() => Logged("result gold 50"), "level 2's gold counted up");
            Assert.Equal(50, Archive.Instance.gold);
            yield return Then(p, p.Click(Result + "/Dialog/Quit"), "title screen back");

            yield return Then(p, p.Click(Title + "/Shop"), "shop open");
            yield return WindowPlayer.Frames(20);
            var list = WindowPlayer.Find(Shop).GetComponentInChildren<DynamicInfinityListRenderer>()!;
            yield return Then(p, p.Click(list.items[0].sceneObject), "bought Red Hat");
            Assert.Equal((3, "Gold 3"), (Archive.Instance.gold, Text(Shop + "/Box/Gold")));
            WindowPlayer.TextUnder(Shop, "Owned");
            yield return Shoot(shots, "shop-purchase", 10);
            yield return p.Click(Shop + "/Box/Back");
            yield return p.Until(() => !WindowPlayer.Find(Shop).activeInHierarchy && TitleGold() == "3", "the shop closing, the title's gold counted down");

            // The settings: vibration off, the next graphics level, and Russian from the panel's own language buttons.
            yield return p.Click(Title + "/Settings");
            yield return p.Until(() => WindowPlayer.Find(Settings).activeInHierarchy, "the settings");
            yield return WindowPlayer.Frames(30);
            yield return p.Click(Settings + "/Box/Vibration");
            yield return p.Click(Settings + "/Box/Quality");
            Assert.False(Device.enableVibrate);
            Assert.Equal(3, GraphicsQuality.level);
            yield return p.Click(Settings + "/Box/Languages/Language_ru");
            yield return p.Until(() => Localization.instance.activeLanguage?.ID == "ru", "Russian");
            Assert.Equal(("Вибрация: выкл", "Качество: наилучшее"), Switches());
            yield return Shoot(shots, "settings-ru", 10);
            yield return p.Click(Settings + "/Box/Back");
            yield return p.Until(() => !WindowPlayer.Find(Settings).activeInHierarchy, "the settings closing");
            yield return Shoot(shots, "title-ru", 30);
        }

        Assert.Equal(0, Run(1280, 720, () => true, FirstStart, "play-through"));
        // Quitting writes what is not saved yet; the next start reads it back.
        SaveStartup.FlushOnExit();
        var (told, shown) = (Count("intro story 1"), Count("title screen shown"));

        Restart();
        FreshDevice();
        LogSystem.logger = new EngineLogger();
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        const string At = "-1024x768";

        IEnumerator Again(WindowPlayer p)
        {
            // Straight to the title, in the language chosen, with the gold left after the purchase and the settings made.
            Assert.Equal(told, Count("intro story 1"));
            Assert.Equal("ru", Localization.instance.activeLanguage!.ID);
            Assert.False(Device.enableVibrate);
            Assert.Equal(3, GraphicsQuality.level);
            yield return p.Until(() => TitleGold() == "3", "the title's gold");
            Assert.Equal(3, Archive.Instance.gold);
            yield return Shoot(shots, "title-ru" + At, 60);

            // The hat bought is still the player's.
            yield return Then(p, p.Click(Title + "/Shop"), "shop open");
            WindowPlayer.TextUnder(Shop, "Куплено");
            yield return Shoot(shots, "shop" + At, 20);
            yield return p.Click(Shop + "/Box/Back");
            yield return p.Until(() => !WindowPlayer.Find(Shop).activeInHierarchy, "the shop closing");

            yield return Then(p, p.Click(Title + "/Levels"), "level select open");
            // Levels 1 to 3 are open, the fourth not yet.
            var buttons = Enumerable.Range(1, 4).Select(n => WindowPlayer.TextUnder(LevelSelect, n.ToString(System.Globalization.CultureInfo.InvariantCulture)).transform.parent!.sceneObject.GetComponent<Button>()!).ToArray();
            Assert.Equal([true, true, true, false], buttons.Select(b => b.interactable));
            yield return Shoot(shots, "level-select" + At, 40);
            yield return Then(p, p.Click(buttons[2].sceneObject), "level 3 started");
            yield return WindowPlayer.Frames(10);
            Assert.Equal(("Уровень 3", "Золото 3"), (Text(Hud + "/Level"), Text(Hud + "/Gold")));
            yield return Throw(p, shots, new Vector3(0, 0, -3), "target hit 1", aim: "play-hud" + At);

            yield return Then(p, p.Click(Hud + "/Pause"), "play paused");
            yield return Shoot(shots, "play-pause" + At, 30);
            yield return Then(p, p.Click(Pause + "/Box/Quit"), "title screen back");
            Assert.Equal(1f, GameTime.timeScale);
        }

        Assert.Equal(0, Run(1024, 768, () => Count("title screen shown") > shown, Again, "play-through, again"));
        foreach (var (name, path) in shots.taken)
        {
            var shot = Texture.Decode(File.ReadAllBytes(path), name);
            Assert.Equal(name.EndsWith(At, StringComparison.Ordinal) ? (1024, 768) : (1280, 720), (shot.width, shot.height));
        }
        output.WriteLine($"{shots.taken.Count} screenshots in {shots.folder}");
        log_.AssertClean();
    }
}
