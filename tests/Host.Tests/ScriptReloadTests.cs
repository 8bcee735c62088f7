using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Loose scripts edited on disk while the game runs headless: the Lua main restarts on the new ones.</summary>
public class ScriptReloadTests : GameTest
{
    private string Lua => Path.Combine(data_.path, "lua");

    private static string MainScript(string version) => $$"""
        Main = {}
        function Main:Start() ticks = 0 print('{{version}} started') end
        function Main:Update() ticks = ticks + 1 end
        function Main:Release() print('{{version}} released') end
        """;

    /// <summary>Writes a script and waits (with a time cap) until the watcher has seen the change.</summary>
    private void Edit(ScriptWatcher watcher, string file, string text)
    {
        var before = watcher.changeCount;
        data_.Write("lua/" + file, text);
        Assert.True(SpinWait.SpinUntil(() => watcher.changeCount > before, TimeSpan.FromSeconds(10)), "the file change was never seen");
    }

    private int Ticks()
    {
        log_.Clear();
        LuaManager.instance.DoString("print('ticks ' .. ticks)");
        return int.Parse(Assert.Single(log_.messages)["[Info]:ticks ".Length..]);
    }

    [Fact]
    public void AnEditedScriptRestartsTheLuaMainAndOneThatDoesNotCompileLeavesTheRunningOne()
    {
        data_.Write("lua/Main.lua", MainScript("v1"));
        data_.Write("lua/game/Util.lua", "return {}");
        ABSettings.luaDirOverride = Lua;
        LogSystem.logger = new EngineLogger();
        var main = StartScene();
        var watcher = ScriptWatcher.Attach(Lua);
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:v1 started"), 60));

        // A module that does not compile: shown on screen, and the running main goes on ticking.
        Edit(watcher, "game/Util.lua", "return {");
        Assert.True(host_.RunUntil(() => ErrorOverlay.current is { isShown: true }, 60), string.Join("\n", log_.messages));
        Assert.Equal(ScriptErrors.SyntaxTitle, ErrorOverlay.current!.title);
        Assert.Equal("game/Util.lua, line 1 (module game.Util)\nunexpected symbol near <eof>", ErrorOverlay.current.details);
        var ticks = Ticks();
        host_.Step(5);
        Assert.Equal(ticks + 5, Ticks());
        Assert.Equal(0, watcher.reloadCount);

        // Fixed, and the main edited too: within a second the old main is released and the new one starts.
        Edit(watcher, "game/Util.lua", "return {}");
        Edit(watcher, "Main.lua", MainScript("v2"));
        log_.Clear();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:v2 started"), 60), string.Join("\n", log_.messages));
        Assert.Equal(["the scripts changed; the Lua main restarts", "[Info]:v1 released", "[Info]:v2 started"],
            log_.messages.Where(m => m.Contains("restarts") || m.Contains("released") || m.Contains("started")));
        Assert.False(ErrorOverlay.current!.isShown);
        Assert.Equal(1, watcher.reloadCount);
        Assert.True(main.isLuaInited);
        host_.Step(3);
        Assert.Equal(3, Ticks());
        log_.AssertClean();
    }
}
