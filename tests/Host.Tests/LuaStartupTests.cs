using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The Lua main at the end of the real start-up, on the shipped (encrypted) scripts and on loose files.</summary>
public class LuaStartupTests : IDisposable
{
    private readonly TempDir data_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_;

    public LuaStartupTests()
    {
        AppPaths.SetUserFolder(data_.path);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        ResourceManager.ResetForTests();
        LuaManager.ResetForTests();
        ABSettings.luaDirOverride = null;
        host_ = new HeadlessHost();
    }

    public void Dispose()
    {
        host_.Dispose();
        LuaManager.ResetForTests();
        ABSettings.luaDirOverride = null;
        LogSystem.logger = new ConsoleLogger();
        AppPaths.SetUserFolder(null);
        log_.Dispose();
        data_.Dispose();
    }

    private Main Start()
    {
        GameLauncher.LoadStartScene(host_.runtime);
        return SceneObject.FindInScenes("Main")!.GetComponent<Main>()!;
    }

    [Fact]
    public void ShippedScriptsStartTheLuaMainWhichBuildsTheScene()
    {
        var main = Start();
        Assert.True(host_.RunUntil(() => main.isLuaInited, 60));
        host_.Step(30);
        Assert.Contains("[Info]:Lua main started", log_.messages);
        Assert.NotNull(SceneObject.FindInScenes("Camera")!.GetComponent<CameraView>());
        Assert.Equal("OSTRUM", SceneObject.FindInScenes("TitleCanvas/Title")!.GetComponent<Text>()!.text);
        LuaManager.instance.OnEvent("VIDEO_AD_LOADED");
        Assert.Contains("[Info]:Lua main received event VIDEO_AD_LOADED", log_.messages);
        Assert.False(main.isExceptionOccur);
        log_.AssertClean();
    }

    [Fact]
    public void FailingUpdateIsLoggedEveryFrameAndTickedAgain()
    {
        data_.Write("lua/Main.lua", "Main = {} function Main:Start() print('loose main') end");
        ABSettings.luaDirOverride = Path.Combine(data_.path, "lua");
        var main = Start();
        Assert.True(host_.RunUntil(() => main.isLuaInited, 60));
        Assert.Contains("[Info]:loose main", log_.messages);
        log_.Clear();
        host_.Step(3);
        Assert.Equal(Enumerable.Repeat("no such function Update", 3), log_.errors);
        Assert.True(main.isExceptionOccur);
        // A fixed script ticks normally from the next frame on.
        LuaManager.instance.DoString("function Main:Update() print('tick') end");
        log_.Clear();
        host_.Step(2);
        Assert.Equal(new[] { "[Info]:tick", "[Info]:tick" }, log_.messages.Where(m => m.Contains("tick")));
        log_.AssertClean();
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
