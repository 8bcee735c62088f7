/*
 * Runs the Lua host on loose script files and checks module lookup, the main script's life cycle,
 * error texts, periodic maintenance and script-made tasks. A case writes its scripts first, then
 * calls Start, which requires Main, and then Tick, OnEvent or Release, which call on to the Main
 * table. Results are read from the captured log, from exceptions or from the host's own counters.
 */
using engine;
using NLua.Exceptions;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The Lua host over loose script files in a temporary folder, with a real Lua state.</summary>
public class LuaFileModeTests : LuaStateTest
{
    private void WriteMain(string body) => dir_.Write("Main.lua", body);

    [Theory]
    [InlineData("a.b.c", "a/b/c.lua")]
    [InlineData("Main", "Main.lua")]
    [InlineData("LuaTask.LuaTaskCreator", "LuaTask/LuaTaskCreator.lua")]
    public void ModuleNameMapsToAFileUnderTheLuaFolder(string module, string file)
    {
        dir_.Write(file, "return 1");
        var path = module;
        var bytes = LuaManager.instance.LuaFileLoader(ref path);
        // The name is passed by reference and comes back as the full path of the file that was
        // read.
        Assert.Equal(settings_.FullLuaPath + file, path);
        Assert.Equal("return 1"u8.ToArray(), bytes);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("..secret")]   // "//secret": an empty segment
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\..\\b")]
    public void MissingOrEscapingModuleIsNotFound(string module)
    {
        // Puts a real script beside the Lua folder, so there is something to find if a name led
        // outside it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir_.path)!, "secret.lua"), "return 1");
        var path = module;
        // The loader reports a module it will not or cannot read by returning null, not by
        // throwing.
        Assert.Null(LuaManager.instance.LuaFileLoader(ref path));
    }

    [Fact]
    public void StartRequiresMainCallsStartAndTicksUpdate()
    {
        // require keeps a loaded module, so Main and the script run at the end share this one
        // table and its counts.
        dir_.Write("game/state.lua", "return { started = 0, updates = 0 }");
        WriteMain("""
            local state = require 'game.state'
            Main = {}
            function Main:Start() state.started = state.started + 1 end
            function Main:Update() state.updates = state.updates + 1 end
            function Main:OnEvent(ev) print('event', ev) end
            function Main:Release() print('released') end
            """);
        var lua = LuaManager.instance;
        lua.Start();
        lua.Tick();
        lua.Tick();
        lua.OnEvent("VIDEO_AD_LOADED");
        lua.Release();
        lua.DoString("local s = require 'game.state' print(s.started, s.updates)");
        // One Start and two Ticks give "1 2". The script that prints them runs after Release, so
        // the Lua state is still usable then.
        Assert.Equal(new[] { "[Info]:event\tVIDEO_AD_LOADED", "[Info]:released", "[Info]:1\t2" }, log_.messages);
    }

    [Fact]
    public void MissingUpdateRaisesNoSuchFunction()
    {
        WriteMain("Main = {} function Main:Start() end");
        var lua = LuaManager.instance;
        lua.Start();
        // Start succeeded, as a Main table and its Start are there; only the tick needs Update and
        // fails.
        var e = Assert.Throws<LuaScriptException>(lua.Tick);
        Assert.Equal("no such function Update", e.Message);
        // The state is left balanced: the next call works as before.
        Assert.Throws<LuaScriptException>(lua.Tick);
        // A function added after the failures is picked up by the next tick.
        lua.DoString("Main.Update = function() end");
        lua.Tick();
        log_.AssertClean();
    }

    [Fact]
    public void UpdateIsLookedUpAtEachTickThroughTheTablesMetatable()
    {
        // Main has no Update of its own at first, so the first tick must find it through __index.
        // The one added later takes precedence at the second tick, which a function remembered
        // from the first would not show.
        WriteMain("Main = setmetatable({}, { __index = { Update = function() print('inherited') end } }) function Main:Start() end");
        var lua = LuaManager.instance;
        lua.Start();
        lua.Tick();
        lua.DoString("Main.Update = function() print('own') end");
        lua.Tick();
        Assert.Equal(new[] { "[Info]:inherited", "[Info]:own" }, log_.messages);
    }

    [Fact]
    public void NoGlobalMainLeavesTickToMaintenanceAndEventsToNothing()
    {
        // The script runs but sets no global Main, so the host has no table to call and the calls
        // below must pass quietly.
        WriteMain("local x = 1");
        var lua = LuaManager.instance;
        lua.Start();
        Assert.Null(lua.luaMain);
        lua.Tick();
        lua.OnEvent("x");
        lua.Release();
        log_.AssertClean();
    }

    [Fact]
    public void LuaErrorNamesModuleLineAndTraceback()
    {
        dir_.Write("game/rules.lua", "local M = {}\nfunction M.fail()\n  error('rule broken')\nend\nreturn M");
        WriteMain("Main = {}\nfunction Main:Start() end\nfunction Main:Update()\n  require('game.rules').fail()\nend");
        var lua = LuaManager.instance;
        lua.Start();
        var e = Assert.Throws<LuaScriptException>(lua.Tick);
        // The error is raised on the third line of the module, and the call to it stands on the
        // fourth line of Main, which only the traceback shows.
        Assert.Contains("game/rules.lua:3: rule broken", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("Main.lua:4:", e.Message);
    }

    [Fact]
    public void SyntaxErrorInAModuleFailsRequireNamingTheFile()
    {
        // The table is never closed, so the file does not compile, and the error comes out of
        // Start by way of require.
        WriteMain("Main = {\n");
        var e = Assert.Throws<LuaScriptException>(LuaManager.instance.Start);
        Assert.Contains("error loading module 'Main' from '" + settings_.FullLuaPath + "Main.lua'", e.Message);
    }

    [Fact]
    public void MaintenanceRunsAtMostOncePerSecondOfGameTime()
    {
        WriteMain("Main = {} function Main:Start() end function Main:Update() end");
        var lua = LuaManager.instance;
        lua.Start();
        // Game time stands still: no step however many frames pass.
        for (var i = 0; i < 120; i++)
        {
            // A step of zero seconds passes a frame without moving game time.
            runtime_.Step(1, 0);
            lua.Tick();
        }
        Assert.Equal(0, lua.maintenanceCount);
        for (var i = 0; i < 10; i++)
        {
            runtime_.Step(1, 0.1);
            lua.Tick();
        }
        Assert.Equal(0, lua.maintenanceCount);   // 1.0 s is not more than the interval
        runtime_.Step(1, 0.05);
        lua.Tick();
        // At 1.05 s the interval has been exceeded, so the first maintenance runs.
        Assert.Equal(1, lua.maintenanceCount);
        runtime_.Step(1, 0.5);
        lua.Tick();
        // Only 0.5 s have passed since that run, so the count stays at 1 although 1.55 s have gone
        // by in all.
        Assert.Equal(1, lua.maintenanceCount);
    }

    [Fact]
    public void TaskFactoryBeforeStartSharesTheOneEnvironment()
    {
        dir_.Write("LuaTask/LuaTaskCreator.lua", """
            shared = 'from the factory'
            LuaTaskCreator = {}
            function LuaTaskCreator:NewTask(name, params, task)
              local t = { name = name, params = params, task = task }
              function t:OnAwake() print('awake', self.name, self.params, self.task.name) end
              function t:OnUpdate() return 3 end
              return t
            end
            """);
        WriteMain("Main = {} function Main:Start() print('main sees', shared) end");
        var lua = LuaManager.instance;
        var owner = new SceneObject("Owner");
        var task = lua.NewLuaTask("Walk", "speed=2", owner);
        // Asking for a task was enough to initialise the host; Start has not been called yet.
        Assert.True(lua.isInited);
        task.OnAwake();
        // The value returned by the script's function comes back to the caller as a number.
        Assert.Equal(3, task.OnUpdate());
        // The factory's table defines no OnEnd, and a task reports that just as a missing Update
        // is reported.
        var e = Assert.Throws<LuaScriptException>(task.OnEnd);
        Assert.Equal("no such function OnEnd", e.Message);
        lua.Start();
        // Main prints the global set by the factory script, so the later Start went on in the same
        // Lua state and did not make a new one.
        Assert.Equal(new[] { "[Info]:awake\tWalk\tspeed=2\tOwner", "[Info]:main sees\tfrom the factory" }, log_.messages);
    }
}
