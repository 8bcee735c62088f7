using NLua.Exceptions;
using ostrum;
using Xunit;

namespace tests;

/// <summary>A runaway script cannot freeze the game: a call that runs past its instruction budget fails at its module and line.</summary>
public class ScriptBudgetTests : HostileScriptTest
{
    private const string Exceeded = "script call exceeded its budget of 1000000 instructions";

    public ScriptBudgetTests()
    {
        // Set before the first script brings the environment up.
        settings_.LuaInstructionBudget = 1_000_000;
    }

    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("while true do pcall(error) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local function f() return f() end f()")]
    [InlineData("while true do local v = CS.System.Numerics.Vector3(1, 2, 3) end")]
    public void EndlessScriptIsEndedAtItsModuleAndLine(string body)
    {
        WriteModule("game.Spin", "local M = {}\nfunction M.run()\n  " + body + "\nend\nreturn M\n");
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("require('game.Spin').run()"));
        Assert.Contains("Spin.lua:3: " + Exceeded, e.Message);
        // The game goes on: the next call runs with a whole budget.
        lua.DoString("print('next frame')");
        Assert.Equal(["[Info]:next frame"], log_.messages);
    }

    [Fact]
    public void EndlessHandlerCalledByTheHostIsEnded()
    {
        lua.DoString("spin = CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction), function() while true do end end)");
        var spin = (MyAction)lua.lua_for_tests["spin"];
        var e = Assert.Throws<LuaScriptException>(() => spin());
        Assert.Contains(Exceeded, e.Message);
    }

    [Fact]
    public void EachCallFromTheHostHasTheWholeBudget()
    {
        // Each call runs most of the budget; together they run many times it.
        WriteModule("game.Work", "return function() local n = 0 for i = 1, 300000 do n = n + i end return n end\n");
        lua.DoString("work = require('game.Work')");
        for (var i = 0; i < 10; i++) lua.DoString("work()");
        log_.AssertClean();
    }

    [Fact]
    public void HandlerCalledBackInsideAScriptCallSpendsThatCallsBudget()
    {
        WriteModule("game.Work", "return function() local n = 0 for i = 1, 300000 do n = n + i end return n end\n");
        lua.DoString("work = CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction), (require('game.Work')))");
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("for i = 1, 10 do work() end"));
        Assert.Contains(Exceeded, e.Message);
    }

    [Fact]
    public void NoBudgetLetsALongCallFinish()
    {
        settings_.LuaInstructionBudget = 0;
        lua.DoString("local n = 0 for i = 1, 2000000 do n = n + i end print(n)");
        Assert.Equal(["[Info]:2000001000000"], log_.messages);
    }
}
