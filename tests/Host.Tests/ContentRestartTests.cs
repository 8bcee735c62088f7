/*
 * Drives the whole game through content restarts, in which bundles and Lua scripts are released
 * and loaded again while Main and the process live on. StartAgainst starts the scene and may point
 * the updater at a test server; the tests then step frames until the title screen is logged. Log
 * lines serve as the timeline: their order and count show what was released, restarted and shown.
 * The cases are a restart after an installed update, one requested directly, and one while loads
 * are still in flight.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// The shipped game runs from its bundles; an update installed by the sample's update flow takes
/// effect in the same running game through a restart of its content.
/// </summary>
public class ContentRestartTests : GameTest
{
    private const string Shown = "[Info]:title screen shown";
    /// <summary>
    /// Bounds each wait, so a start that hangs fails with the log instead of running for ever.
    /// </summary>
    private const int FrameCap = 3000;
    private readonly ITestOutputHelper output_;
    private readonly TempDir server_root_ = new();

    public ContentRestartTests(ITestOutputHelper output)
    {
        output_ = output;
        // The setting must be in place before the start scene runs, because Main reads it on
        // starting.
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
        LogSystem.logger = new EngineLogger();
    }

    public override void Dispose()
    {
        // The game is shut down before the served directory is deleted, so an update still running
        // does not lose its files.
        base.Dispose();
        server_root_.Dispose();
    }

    private Main StartAgainst(string? url)
    {
        // The updater is a scene object, so it can be configured only after the scene is loaded
        // and before the tests step further frames. With a null url its own settings are left as
        // they are.
        var main = StartScene();
        var updator = SceneObject.FindInScenes(GameLauncher.ContentUpdaterPath)!.GetComponent<AssetBundleUpdator>()!;
        if (url is not null)
        {
            updator.REMOTE_AB_URL = url;
            updator.ENABLE_HOT_UPDATE = true;
        }
        // The title is compared as text, so the language is fixed instead of following the
        // machine's.
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        return main;
    }

    /// <summary>
    /// Matches whole lines only, so messages that merely contain the text are not counted.
    /// </summary>
    private int CountLogged(string line) => log_.messages.Count(m => m == line);

    private static string[] Texts(IEnumerable<DrawCall> calls) =>
        calls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text ?? "").ToArray();

    private static string TitleText() =>
        SceneObject.FindInScenes("UIRoot/order_0_root/TitleCanvas/Title")!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("loopback server")]
    [InlineData("nginx")]
    public void AnInstalledUpdateChangesTheTitleInTheRunningGame(string server)
    {
        // The update is published before either server starts, so the game's first request already
        // finds it.
        TitleUpdate.Publish(server_root_.path);
        using var kestrel = server == "nginx" ? null : new ContentServer(server_root_.path);
        using var nginx = server == "nginx" ? NginxServer.TryStart(server_root_.path, output_.WriteLine) : null;
        // TryStart returns null when nginx cannot be started; that row then passes without
        // checking anything.
        if (kestrel is null && nginx is null) return;
        var main = StartAgainst(kestrel?.baseUrl ?? nginx!.baseUrl);

        Assert.True(host_.RunUntil(() => log_.messages.Contains(Shown), FrameCap), string.Join("\n", log_.messages));
        // One more frame is run so that the draw calls include the title that was just logged as
        // shown.
        host_.Step();
        var messages = log_.messages.ToList();
        var updated = messages.IndexOf("[Info]:content update: updated to content version 2");
        var restart = messages.FindIndex(m => m.StartsWith("=======content restart", StringComparison.Ordinal));
        var released = messages.IndexOf("[Info]:Lua main released");
        var restarted = messages.LastIndexOf("[Info]:Lua main started");
        // The chain requires update, restart, release of the old scripts, start of the new ones
        // and only then the title. LastIndexOf picks the second script start, so a title shown by
        // the old scripts would break the order.
        Assert.True(updated >= 0 && updated < restart && restart < released && released < restarted && restarted < messages.IndexOf(Shown),
            string.Join("\n", messages));
        // One title screen, shown once, from the new content in the same game.
        Assert.Equal(1, CountLogged(Shown));
        // The same Main instance shows that the content was restarted and the scene was not
        // started over.
        Assert.Same(main, Main.current);
        Assert.True(main.isUseAB);
        Assert.Equal(TitleUpdate.NewTitle, TitleText());
        var texts = Texts(host_.drawCalls);
        Assert.Equal(2, texts.Count(t => t == TitleUpdate.NewTitle));
        Assert.DoesNotContain(TitleUpdate.OldTitle, texts);
        Assert.DoesNotContain("TITLE", texts);
        log_.AssertClean();
    }

    [Fact]
    public void ARestartReleasesEveryBundleAndBringsTheGameBackFromItsScripts()
    {
        var main = StartAgainst(null);
        // With no scripts running yet there is nothing to restart, and the call reports false.
        Assert.False(GameContent.Restart(), "a restart before the scripts run");
        Assert.True(host_.RunUntil(() => log_.messages.Contains(Shown), FrameCap), string.Join("\n", log_.messages));
        // Shows that the title bundle is loaded now, which gives meaning to the null check after
        // the restart.
        Assert.NotNull(ABLoader.Find("scene/title"));
        // A callback the old scripts leave behind must find nothing to run once they are gone.
        LuaManager.instance.DoString("CS.ostrum.Timer.Register(0.1, function() print('stale timer ran') end)");

        // True means the restart was accepted; the release is checked after the next step. Until
        // it is done, further requests are refused.
        Assert.True(GameContent.Restart());
        Assert.False(GameContent.Restart(), "a second restart while one is on its way");
        host_.Step();
        Assert.Contains("[Info]:Lua main released", log_.messages);
        Assert.Null(ABLoader.Find("scene/title"));
        Assert.Null(ABLoader.Find("ConfigAB"));
        Assert.Null(AssetBundleManager.instance!.manifest);
        // During the changeover the loading view is active again and drawing is held, so the
        // half-released scene is not presented.
        Assert.True(SceneObject.FindInScenes("Canvas/LoadingUI")!.activeSelf);
        Assert.True(host_.runtime.holdDrawing);

        Assert.True(host_.RunUntil(() => CountLogged(Shown) == 2, FrameCap), string.Join("\n", log_.messages));
        host_.Step();
        Assert.False(GameContent.isRestarting);
        Assert.Equal(2, CountLogged("[Info]:Lua main started"));
        // No update was installed here, so the restarted scripts show the old title again.
        Assert.Equal(TitleUpdate.OldTitle, TitleText());
        // The first screen's objects and panels went with the old scripts: one title screen is left.
        var uiRoot = SceneObject.FindInScenes("UIRoot")!.transform;
        // Single fails on leftovers as well as on a missing object, so a panel surviving from the
        // first run would be caught.
        var layer = Assert.Single(uiRoot.children);
        Assert.Equal("TitleCanvas", Assert.Single(layer.children).sceneObject.name);
        var logo = SceneObject.FindInScenes("Canvas/LoadingUI/Logo")!.GetComponent<Image>()!;
        Assert.False(logo.sprite.IsNull(), "the loading view's sprite did not come back from the new atlas bundle");
        Assert.DoesNotContain(log_.messages, m => m.Contains("stale timer ran", StringComparison.Ordinal));
        Assert.False(main.isExceptionOccur);
        log_.AssertClean();
    }

    [Fact]
    public void LoadsTheOldScriptsLeaveInFlightEndQuietlyAtARestart()
    {
        // Stopping while the title bundle is still LOADING makes the restart cut across an
        // unfinished request.
        StartAgainst(null);
        // The first screen's bundles are on their way when the scripts ask for the restart.
        Assert.True(host_.RunUntil(() => ABLoader.Find("scene/title") is { loadState: EnumLoadState.LOADING }, FrameCap), string.Join("\n", log_.messages));
        // The request comes from inside Lua, so the scripts being released are the ones that asked
        // for it.
        LuaManager.instance.DoString("CS.gameplay.GameContent.Restart()");

        // Two script starts but one title: the first run was cut off before showing its screen.
        Assert.True(host_.RunUntil(() => CountLogged("[Info]:Lua main started") == 2 && CountLogged(Shown) == 1, FrameCap),
            string.Join("\n", log_.messages));
        // Thirty further frames give a late callback from the old loads time to show a second
        // title or log an error.
        host_.Step(30);
        Assert.Equal(1, CountLogged(Shown));
        log_.AssertClean();
    }
}
