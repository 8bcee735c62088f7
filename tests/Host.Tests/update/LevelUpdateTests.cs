using System.Numerics;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// Content version 2 adds levels 11 and 12. A player of the game as shipped, ten levels, wins the
/// tenth; started again with --content-server against a real server on loopback, the game downloads
/// version 2 and restarts onto it, and the player opens level 11 from the level select's third page
/// and wins it. The next start, with no server, still has twelve levels.
/// </summary>
public sealed class LevelUpdateTests : PlayTest
{
    private const string Shown = "title screen shown";
    private readonly ITestOutputHelper output_;
    private readonly TempDir server_root_ = new();

    public LevelUpdateTests(ITestOutputHelper output)
    {
        output_ = output;
        // Nine levels done: the tenth, the last one shipped, is open.
        IntroSeen.SaveInt(PreferencesStore.instance, "game.level", 10);
    }

    public override void Dispose()
    {
        base.Dispose();
        server_root_.Dispose();
    }

    // The game as its command line starts it, from its bundles (installed, else packaged).
    private void StartGame(params string[] args)
    {
        var (options, error) = HostOptions.Parse(args);
        Assert.True(options is not null, error);
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
        LogSystem.logger = new EngineLogger();
        PointerInput.Reset();
        KeyInput.Reset();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        var shown = Count(Shown);
        GameLauncher.StartGame(host_.runtime, options);
        Assert.True(host_.RunUntil(() => Count(Shown) > shown, 3000), Log);
        host_.Step(2);
    }

    // The level buttons of the page shown in the level select's viewport (900 x 360, 10 above the middle of 1280 x 720).
    private List<string> PageTexts()
    {
        var pages = new RectF(190, 170, 900, 360);
        return host_.drawCalls.Where(c => c.kind == EnumDrawKind.Text && c.clip == pages).Select(c => c.text ?? "").ToList();
    }

    // Opens the level select on its last page and checks the levels there.
    private void OpenLastPage(params string[] levels)
    {
        ClickText("Levels", "level select open");
        host_.Step(30);
        Assert.Contains("1 / 3", Texts());
        for (var page = 2; page <= 3; page++)
        {
            ClickText(">");
            host_.Step(30);
            Assert.Contains($"{page} / 3", Texts());
        }
        Assert.Equal(levels, PageTexts());
    }

    [Fact]
    public void TheOverlayKeepsTheShippedLevelsAndAddsTwo()
    {
        var shipped = File.ReadAllLines(Path.Combine(Repo.root, "content", "Config", "Levels.txt"));
        var updated = File.ReadAllLines(Path.Combine(LevelsUpdate.overlay, "Config", "Levels.txt"));
        Assert.Equal(shipped, updated.Take(shipped.Length));
        Assert.Equal(["11", "12"], updated.Skip(shipped.Length).Select(l => l.Split('\t')[0]));
    }

    [Theory]
    [InlineData("loopback server")]
    [InlineData("nginx")]
    public void AfterTheLastShippedLevelTheGameDownloadsLevels11And12PlaysLevel11AndKeepsThemWithoutTheServer(string server)
    {
        // The game as shipped: level 10 is the last, and winning it says so.
        StartGame();
        OpenLastPage("9", "10");
        ClickText("10", "level 10 started");
        var tenth = new[] { new Vector3(-6.5f, 0, -8.5f), new Vector3(-3, 0, -6), new Vector3(0, 0, -3), new Vector3(3, 0, -6), new Vector3(6.5f, 0, -8.5f) };
        for (var i = 0; i < tenth.Length; i++) ThrowAt(tenth[i], $"target hit {i + 1}", last: i == tenth.Length - 1);
        RunUntilLogged("level 10 finished");
        RunUntilLogged("result gold 150");
        Assert.Equal("Every level is done!", Text(Result + "/Dialog/Title"));
        Assert.False(Find(Result + "/Dialog/Next").activeSelf);
        Click(Result + "/Dialog/Quit");
        RunUntilLogged("title screen back");
        SaveStartup.FlushOnExit();
        Restart();

        LevelsUpdate.Publish(server_root_.path);
        using (var kestrel = server == "nginx" ? null : new ContentServer(server_root_.path))
        using (var nginx = server == "nginx" ? NginxServer.TryStart(server_root_.path, output_.WriteLine) : null)
        {
            if (kestrel is null && nginx is null) return;
            StartGame("--content-server", kestrel?.baseUrl ?? nginx!.baseUrl);
        }
        // The title came up once, from version 2, after the download and the restart.
        var messages = log_.messages.ToList();
        var updated = messages.IndexOf("[Info]:content update: updated to content version 2");
        var restarted = messages.LastIndexOf("[Info]:Lua main started");
        Assert.True(updated >= 0 && updated < restarted && restarted < messages.LastIndexOf("[Info]:" + Shown), Log);
        Assert.Equal(2, Count(Shown));

        OpenLastPage("9", "10", "11", "12");
        // Level 12 is shown but not open until 11 is won.
        host_.Click(host_.recorder.FindText("12")!.Value.rect.center);
        host_.Step(10);
        Assert.False(Logged("level 12 picked"), Log);
        ClickText("11", "level 11 started");
        Assert.True(Logged("level 11 picked"), Log);
        Assert.Equal(("Level 11", "Targets hit 0/5", "Time 55"), (Text(Canvas + "/Level"), Text(Canvas + "/Score"), Text(Canvas + "/Time")));

        var targets = new[] { new Vector3(-6, 0, -7), new Vector3(-2, 0, -3.5f), new Vector3(0, 0, -8.5f), new Vector3(2, 0, -3.5f), new Vector3(6, 0, -7) };
        for (var i = 0; i < targets.Length; i++) ThrowAt(targets[i], $"target hit {i + 1}", last: i == targets.Length - 1);
        RunUntilLogged("level 11 finished");
        RunUntilLogged("result shown: won, stars 3");
        RunUntilLogged("result gold 325");
        Assert.Equal(("Level complete!", "Gold 325"), (Text(Result + "/Dialog/Title"), Text(Canvas + "/Gold")));
        // The next level is 12, the last.
        Click(Result + "/Dialog/Next");
        RunUntilLogged("level 12 started");
        host_.Step();
        Assert.Equal(("Level 12", "Targets hit 0/6"), (Text(Canvas + "/Level"), Text(Canvas + "/Score")));
        log_.AssertClean();

        // Started again with no server: the installed version 2 plays, and level 12 is open.
        SaveStartup.FlushOnExit();
        Restart();
        StartGame();
        Assert.Equal(1, Count("content update: updated to content version 2"));
        OpenLastPage("9", "10", "11", "12");
        ClickText("12", "level 12 started");
        Assert.Equal(("Level 12", "Targets hit 0/6", "Gold 325"), (Text(Canvas + "/Level"), Text(Canvas + "/Score"), Text(Canvas + "/Gold")));
        log_.AssertClean();
    }
}
