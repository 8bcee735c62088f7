using ostrum;
using Xunit;

namespace tests;

public class LuaErrorTextTests
{
    [Theory]
    // A runtime error with its traceback, paths under the scripts' folder shown relative to it.
    [InlineData("/g/lua/game/Scene.lua:42: attempt to index a nil value\nstack traceback:\n\t/g/lua/game/Scene.lua:42: in function 'Animate'",
        "game/Scene.lua", "game.Scene", 42, "attempt to index a nil value", "stack traceback:\n\tgame/Scene.lua:42: in function 'Animate'")]
    // A syntax error met by require keeps the module it was loading in front.
    [InlineData("error loading module 'Main' from '/g/lua/Main.lua':\n\t/g/lua/Main.lua:3: unexpected symbol near 'x'\nstack traceback:\n\t[C]: in ?",
        "Main.lua", "Main", 3, "error loading module 'Main' from 'Main.lua':\nunexpected symbol near 'x'", "stack traceback:\n\t[C]: in ?")]
    // From the Lua bundle the chunk is named by its module path.
    [InlineData("game/Updater:7: boom", "game/Updater", "game.Updater", 7, "boom", "")]
    [InlineData("no such function Update", null, null, 0, "no such function Update", "")]
    public void ErrorTextIsTakenApart(string text, string? source, string? module, int line, string message, string traceback)
    {
        var e = LuaErrorText.Parse(text, "/g/lua/");
        Assert.Equal((source, module, line, message, traceback), (e.source, e.module, e.line, e.message, e.traceback));
    }

    [Fact]
    public void DescriptionPutsThePlaceFirst()
    {
        var e = LuaErrorText.Parse("/g/lua/Main.lua:5: boom\nstack traceback:\n\t[C]: in ?", "/g/lua/");
        Assert.Equal("Main.lua, line 5 (module Main)\nboom\n\nstack traceback:\n\t[C]: in ?", e.ToString());
    }
}
