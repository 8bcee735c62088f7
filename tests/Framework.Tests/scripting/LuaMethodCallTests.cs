using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Methods called from scripts again and again, with arguments of changing kinds: each call is
/// matched to its own arguments, on the class that declares the method and on one that inherits it.
/// </summary>
public sealed class LuaMethodCallTests : LuaStateTest
{
    private const string Closing = "function(w) print('closed', w) end";
    private const string Failing = "function() print('failed') end";

    [Theory]
    // Handlers given on every call.
    [InlineData("for i = 1, 2 do print(o:Show(" + Closing + ", " + Failing + ")) end",
        "closed\ttrue|failed|shown close failed|closed\ttrue|failed|shown close failed")]
    // Nothing given first, then one handler and the other.
    [InlineData("print(o:Show(nil, nil)) print(o:Show(nil, " + Failing + ")) print(o:Show(" + Closing + ", nil))",
        "shown - -|failed|shown - failed|closed\ttrue|shown close -")]
    // Handlers first, then nothing.
    [InlineData("print(o:Show(" + Closing + ", " + Failing + ")) print(o:Show(nil, nil))",
        "closed\ttrue|failed|shown close failed|shown - -")]
    // Overloads of one name, each call choosing by its own arguments.
    [InlineData("print(o:Pick(1)) print(o:Pick('a')) print(o:Pick(" + Closing + ")) print(o:Pick(2)) print(o:Pick('b'))",
        "int 1|string a|closed\ttrue|handler|int 2|string b")]
    // Out values, and a generic method made for each call's argument.
    [InlineData("print(o:TryHalve(8)) print(o:TryHalve(7)) print(o:Echo(5)) print(o:Echo('a')) print(o:Echo(o) == o)",
        "true\t4|false\t3|5.0|a|true")]
    public void RepeatedCallsMatchTheirOwnArguments(string script, string expected)
    {
        foreach (var target in new ScriptCallFixture[] { new(), new DerivedScriptCallFixture() })
        {
            log_.Clear();
            LuaManager.instance.lua_for_tests["o"] = target;
            LuaManager.instance.DoString(script);
            Assert.Equal(expected.Split('|'), log_.messages.Select(m => m.Replace("[Info]:", "")));
            log_.AssertClean();
        }
    }

    [Fact]
    public void AnOverloadTheDerivedClassAddsJoinsTheInheritedOnes()
    {
        LuaManager.instance.lua_for_tests["o"] = new DerivedScriptCallFixture();
        LuaManager.instance.DoString("print(o:Pick(true)) print(o:Pick(3)) print(o:Pick(false)) print(o:Pick('c'))");
        Assert.Equal(new[] { "[Info]:bool True", "[Info]:int 3", "[Info]:bool False", "[Info]:string c" }, log_.messages);
        log_.AssertClean();
    }

    [Fact]
    public void AVideoAdShownTwiceWithHandlersCallsTheHandlersOfEachShowing()
    {
        TestADSystem.ResetForTests();
        try
        {
            // Nothing is loaded: each showing reports its failure and keeps its close handler for later.
            LuaManager.instance.DoString("""
                local ad = CS.ostrum.TestVideoAd()
                for i = 1, 2 do
                  ad:Show(function(watched) print('closed', i, watched) end, function() print('not loaded', i) end)
                end
                ad:OnClose()
                """);
            Assert.Equal(new[] { "[Info]:not loaded\t1", "[Info]:not loaded\t2", "[Info]:closed\t2\tfalse" }, log_.messages);
            log_.AssertClean();
        }
        finally
        {
            TestADSystem.ResetForTests();
        }
    }
}
