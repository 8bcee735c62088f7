using System.Numerics;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The Lua main at the end of the real start-up: the shipped title screen from its bundle, and loose scripts.</summary>
public class LuaStartupTests : GameTest
{
    private const string Shown = "[Info]:title screen shown";

    // Enough frames for the loading hold (2 s at 60 frames a second) and the bundle loads.
    private const int FrameCap = 900;

    private void UseBundles(bool bundles)
    {
        // The cached settings asset is the one Main reads when it starts.
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = bundles;
        LogSystem.logger = new EngineLogger();
    }

    private Main StartUntilShown()
    {
        var main = StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains(Shown), FrameCap), "the title screen never showed:\n" + string.Join("\n", log_.messages));
        host_.Step();
        return main;
    }

    private static string[] Texts(IEnumerable<DrawCall> calls) =>
        calls.Where(c => c.kind == EnumDrawKind.Text).Select(c => c.text ?? "").ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TitleScreenFromTheSceneBundleReplacesTheLoadingView(bool bundles)
    {
        UseBundles(bundles);
        var main = StartScene();
        Assert.True(host_.RunUntil(() => main.isLuaInited, 600));
        // With bundles the main module runs once the Lua bundle has arrived from its worker.
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:Lua main started"), FrameCap), string.Join("\n", log_.messages));
        host_.Step(30);
        // Built, but behind the loading view until the hold is over.
        Assert.DoesNotContain(Shown, log_.messages);
        Assert.True(SceneObject.FindInScenes("Canvas/LoadingUI")!.activeSelf);
        Assert.Contains("100 %", Texts(host_.drawCalls));
        // Only the loading view's own title: the title screen's does not draw over it.
        Assert.Single(Texts(host_.drawCalls), t => t == "OSTRUM");

        Assert.True(host_.RunUntil(() => log_.messages.Contains(Shown), FrameCap), string.Join("\n", log_.messages));
        // The plaza's lightmap arrives from its own bundle, a few frames later on a busy machine.
        host_.RunUntil(() => host_.drawCalls.Any(c => c.source == "Slab" && c.lightmap is not null), FrameCap);
        var calls = host_.drawCalls;
        var clear = Assert.Single(calls, c => c.kind == EnumDrawKind.Clear);
        Assert.Equal(("Camera", "#7FB8E6FF"), (clear.camera, clear.color.ToString()));
        // Each model's blob shadow, and the lightning line between the orb and the pillar, come with it.
        Assert.Equal(["Blob", "Blob", "Blob", "Blob", "BluePaint", "GoldPaint", "Grass", "RedPaint", "Spark", "Stone", "Stone", "WalkerCloth"],
            calls.Where(c => c.kind == EnumDrawKind.Mesh && c.camera == "Camera").Select(c => c.material).Order());
        // The plaza's slab is lit by its baked lightmap, the block beside it by the sun.
        Assert.Equal(("Plaza-Lightmap", null), (calls.Single(c => c.source == "Slab").lightmap, calls.Single(c => c.source == "Block").lightmap));
        // The walker comes from a model file: skinned, with its own texture.
        Assert.Equal(("Walker (skinned)", "WalkerCloth"), calls.Where(c => c.material == "WalkerCloth").Select(c => (c.mesh, c.texture)).Single());
        var texts = Texts(calls);
        Assert.Equal(2, texts.Count(t => t == "OSTRUM"));  // the title and its shadow
        Assert.Contains("English", texts);                   // the language buttons stay
        Assert.DoesNotContain("100 %", texts);
        Assert.False(SceneObject.FindInScenes("Canvas/LoadingUI")!.activeSelf);
        Assert.False(SceneObject.FindInScenes("Canvas/Background")!.activeSelf);
        Assert.False(main.isExceptionOccur);
        log_.AssertClean();
    }

    [Fact]
    public void UpdateAnimatesTheModelsAndTheTitleFollowsTheLanguage()
    {
        UseBundles(false);
        StartUntilShown();
        var crate = SceneObject.FindInScenes("Crate")!.transform;
        var orb = SceneObject.FindInScenes("Orb/Body")!.transform;
        var leg = SceneObject.FindInScenes("Walker/Body/Hips/LegL")!.transform;
        var (turn, height, stride) = (crate.localRotation, orb.localPosition.Y, leg.localRotation);
        host_.Step(10);
        Assert.NotEqual(turn, crate.localRotation);
        Assert.NotEqual(height, orb.localPosition.Y);
        // The walker's "Walk" clip swings its legs.
        Assert.Equal("Walk", SceneObject.FindInScenes("Walker")!.GetComponent<ClipAnimator>()!.currentClip?.name);
        Assert.NotEqual(stride, leg.localRotation);
        Assert.Equal(new Vector3(-2.8f, 0, 0.2f), crate.localPosition);

        Localization.instance.ChangeLanguage("zh");
        var title = SceneObject.FindInScenes("UIRoot/order_0_root/TitleCanvas/Title")!.GetComponent<Text>()!;
        Assert.Equal(("奥斯特鲁姆", "WenQuanYiMicroHei"), (title.text, title.font?.name));

        LuaManager.instance.OnEvent("VIDEO_AD_LOADED");
        Assert.Contains("[Info]:Lua main received event VIDEO_AD_LOADED", log_.messages);
        log_.AssertClean();
    }

    [Fact]
    public void RepeatingUpdateErrorIsLoggedOnceWithItsCountShownAndTickedAgain()
    {
        data_.Write("lua/Main.lua", "Main = {} function Main:Start() print('loose main') end");
        ABSettings.luaDirOverride = Path.Combine(data_.path, "lua");
        LogSystem.logger = new EngineLogger();
        var main = StartScene();
        Assert.True(host_.RunUntil(() => main.isLuaInited, 60));
        Assert.Contains("[Info]:loose main", log_.messages);
        log_.Clear();
        host_.Step(3);
        Assert.Equal(["no such function Update"], log_.errors);
        Assert.True(main.isExceptionOccur);
        // Loose scripts make this a developer run: the error is on screen, over the loading view.
        var overlay = ErrorOverlay.current!;
        Assert.True(overlay.isShown);
        Assert.Equal((ScriptErrors.TickFailedTitle, "no such function Update"), (overlay.title, overlay.details));
        Assert.Contains(ScriptErrors.TickFailedTitle, Texts(host_.drawCalls));
        // A fixed script ticks normally from the next frame on, and the run of repeats ends with its count.
        LuaManager.instance.DoString("function Main:Update() print('tick') end");
        log_.Clear();
        host_.Step(2);
        Assert.Equal(["the error above repeated in 2 more frames"], log_.errors);
        Assert.Equal(new[] { "[Info]:tick", "[Info]:tick" }, log_.messages.Where(m => m.Contains("tick")));
    }

    [Theory]
    [InlineData("Main = {", "Main.lua, line 1 (module Main)\nerror loading module 'Main' from 'Main.lua':\nunexpected symbol near <eof>\n\nstack traceback:")]
    [InlineData("Main = {}\nfunction Main:Start()\n  local t = nil\n  return t.x\nend", "Main.lua, line 4 (module Main)\nattempt to index a nil value (local 't')\n\nstack traceback:")]
    public void FailedStartIsShownOverTheLoadingViewAndSetsTheExitCode(string script, string details)
    {
        data_.Write("lua/Main.lua", script);
        ABSettings.luaDirOverride = Path.Combine(data_.path, "lua");
        LogSystem.logger = new EngineLogger();
        var main = StartScene();
        Assert.True(host_.RunUntil(() => ErrorOverlay.current is { isShown: true }, 60), string.Join("\n", log_.messages));
        var overlay = ErrorOverlay.current!;
        Assert.Equal(ScriptErrors.StartFailedTitle, overlay.title);
        Assert.StartsWith(details, overlay.details);
        Assert.StartsWith("the Lua main failed to start: ", Assert.Single(log_.errors));
        host_.Step();
        Assert.Contains(ScriptErrors.StartFailedTitle, Texts(host_.drawCalls));
        Assert.False(main.isLuaInited);
        Assert.Equal((ScriptErrors.StartFailedExitCode, 1), (ScriptErrors.ExitCode(0), ScriptErrors.ExitCode(1)));
    }

    [Theory]
    [InlineData(new[] { "--lua-dir", "scripts" }, "scripts", null)]
    [InlineData(new[] { "--lua-dir" }, null, "option --lua-dir needs a value")]
    public void LuaDirOption(string[] args, string? dir, string? error)
    {
        var (options, problem) = HostOptions.Parse(args);
        Assert.Equal(error, problem);
        Assert.Equal(dir, options?.luaDir);
    }
}
