using ostrum;
using Xunit;

namespace tests;

/// <summary>Texts cross between scripts and .NET as UTF-8: a script's own letters and symbols, and the host's texts a script joins.</summary>
public sealed class LuaTextTests : LuaStateTest
{
    [Theory]
    [InlineData("print('Уровень ★☆')", "Уровень ★☆")]
    [InlineData("print(o:Pick('中文') .. ' ' .. o:Echo('Золото') .. ' 50')", "string 中文 Золото 50")]
    // Lua sees the bytes of UTF-8: three for a star.
    [InlineData("print(#'★', #o:Echo('★'))", "3\t3")]
    public void LettersOfEveryLanguageCrossIntact(string script, string expected)
    {
        LuaManager.instance.lua_for_tests["o"] = new ScriptCallFixture();
        LuaManager.instance.DoString(script);
        Assert.Equal(new[] { "[Info]:" + expected }, log_.messages);
        log_.AssertClean();
    }
}
