/*
 * Runs small Lua chunks that make .NET members fail and checks the error text that pcall hands
 * back. Each test prints pcall's results, and the log captured by the base class turns them into
 * "[Info]:" messages that are compared in order. The three theories cover built-in types and
 * operators, a fixture whose members throw, and calls whose arguments or receiver do not fit. The
 * line number in the expected text depends on where pcall stands in the chunk, so moving a line of
 * a chunk changes the expected result.
 */
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Whatever a script does to a .NET value that fails (sizes, indexes, arithmetic, conversions) is a
/// Lua error that pcall catches, never a .NET exception through native frames that ends the process.
/// </summary>
public class ScriptFaultTests : HostileScriptTest
{
    private const string Span = "local span = CS.System.DateTime.MaxValue - CS.System.DateTime.MinValue ";

    /// <summary>
    /// Indexing a type creates an array of that length: CS.System.Object[3][3] makes three
    /// elements, with indexes 0 to 2, and then reads one past the end. A length of 2^31 - 1 is a
    /// whole number that fits an int and must still be refused as a Lua error.
    /// </summary>
    [Theory]
    [InlineData("return CS.System.Object[-1]", "whole number of elements from 0 to")]
    [InlineData("return CS.System.Object[1e12]", "whole number of elements from 0 to")]
    [InlineData("return CS.System.Numerics.Vector3[2^31 - 1]", "whole number of elements from 0 to")]
    [InlineData("return CS.System.Object[2.5]", "whole number of elements from 0 to")]
    [InlineData("return CS.System.Object[3][3]", "index 3 is outside the array of length 3")]
    [InlineData("return CS.System.Object[3][-1]", "outside the array")]
    [InlineData("CS.System.Object[3][7] = 1", "outside the array")]
    [InlineData("return CS.System.Object[3]:GetValue(7)", "outside the bounds of the array")]
    [InlineData("CS.System.Numerics.Vector3[1][0] = 'north'", "cannot be stored in an array of Vector3")]
    [InlineData("return CS.System.Collections.Generic.List_Int32()[5]", "out of range")]
    [InlineData("CS.System.Collections.Generic.List_Int32()[5] = 1", "out of range")]
    [InlineData("return CS.System.Collections.Generic.List_Int32(-1)", "capacity")]
    [InlineData("return CS.System.Collections.Generic.List_String():Add(CS.engine.SceneObject('x'))", "Invalid arguments")]
    [InlineData(Span + "return CS.System.DateTime.MinValue - span", "un-representable DateTime")]
    [InlineData("return CS.System.DateTime.MaxValue:AddDays(1)", "un-representable DateTime")]
    [InlineData("return CS.System.DateTime(1e300, 1, 1)", "un-representable DateTime")]
    [InlineData(Span + "return -span.MinValue", "Negating the minimum value")]
    [InlineData(Span + "return span.MaxValue + span.MaxValue", "TimeSpan overflowed")]
    [InlineData("return CS.System.Numerics.Vector3(1, 2, 3) + 'a'", "op_Addition")]
    [InlineData("return CS.System.DateTime.MaxValue < 5", "op_LessThan")]
    [InlineData("return CS.engine.SceneObject('x')()", "attempt to call a SceneObject value")]
    public void FailingExpressionIsALuaErrorThatPcallCatches(string expression, string error)
    {
        // With two dollar signs, double braces mark the inserted expression. The error is printed
        // by itself, so it arrives as a separate message, and its type is printed to show that the
        // script receives a string and not a .NET exception object.
        lua.DoString($$"""
            local ok, err = pcall(function() {{expression}} end)
            print(ok, type(err))
            print(err)
            """);
        var lines = log_.messages.ToArray();
        Assert.Equal("[Info]:false\tstring", lines[0]);
        Assert.StartsWith("[Info]:[string \"chunk\"]:1: ", lines[1]);
        Assert.Contains(error, lines[1]);
    }

    /// <summary>
    /// Texts are paired with numbers because the two take different call paths, and both must
    /// report a failure in the same form: the member's name, a colon and the exception's message.
    /// </summary>
    [Theory]
    // Calls the compiled paths take (numbers) and ones only the general path takes (texts).
    [InlineData("return CS.ostrum.LineMovement.CalcTime(2, -1, 10)", "ostrum.LineMovement.CalcTime: CalcTime Failed, can't reach distance")]
    [InlineData("return F.Solve(1)", "ostrum.ThrowingScriptFixture.Solve: cannot solve 1")]
    [InlineData("return F.Solve('a')", "ostrum.ThrowingScriptFixture.Solve: cannot solve a")]
    [InlineData("return f:Step(1)", "ostrum.ThrowingScriptFixture.Step: cannot step 1")]
    [InlineData("return f:Step('a')", "ostrum.ThrowingScriptFixture.Step: cannot step a")]
    [InlineData("return F(1)", "new ostrum.ThrowingScriptFixture: made with 1")]
    [InlineData("return F('a')", "new ostrum.ThrowingScriptFixture: made with a")]
    // Properties read and written, of numbers and of texts, of an object and of the class.
    [InlineData("return f.count", "ostrum.ThrowingScriptFixture.count: no count")]
    [InlineData("f.count = 3", "ostrum.ThrowingScriptFixture.count: count 3 refused")]
    [InlineData("return f.label", "ostrum.ThrowingScriptFixture.label: no label")]
    [InlineData("f.label = 'x'", "ostrum.ThrowingScriptFixture.label: label x refused")]
    [InlineData("return F.total", "ostrum.ThrowingScriptFixture.total: no total")]
    // An indexer, an operator and a handler held in a field.
    [InlineData("return f[1]", "ostrum.ThrowingScriptFixture[1]: no item 1")]
    [InlineData("f[1] = 2", "ostrum.ThrowingScriptFixture[1]: item 1 refused")]
    [InlineData("return f + f", "ostrum.ThrowingScriptFixture.op_Addition: no sum")]
    [InlineData("return f.onDone('x')", "ostrum.MyAction<String>.Invoke: done with x")]
    public void WhatAMemberThrowsReachesTheScriptAsItsNameAndMessage(string expression, string error)
    {
        // An empty chunk is enough to bring the Lua environment up; before that, env may still be
        // null and Expose could not be called on it.
        lua.DoString("");
        // Has to come before the next chunk, whose first line looks the fixture up by its name
        // under CS.
        lua.env!.Expose(typeof(ThrowingScriptFixture));
        // F() without arguments must succeed, unlike F(1) and F('a'), since f is made outside the
        // pcall. The pcall is on the third line, which gives the 3 in the expected text.
        lua.DoString($$"""
            F = CS.ostrum.ThrowingScriptFixture
            f = F()
            local ok, err = pcall(function() {{expression}} end)
            print(ok, err)
            """);
        // The message and nothing else: not the inner cause, not where it was thrown.
        Assert.Equal([$"[Info]:false\t[string \"chunk\"]:3: {error}"], log_.messages);
    }

    /// <summary>
    /// Both objects are declared for every row, so a row can use either one, or pass the list where
    /// an ad is expected.
    /// </summary>
    private const string Targets = "local ad, list = CS.ostrum.TestVideoAd(), CS.System.Collections.Generic.List_Int32() ";

    /// <summary>
    /// Each row makes a good call, a bad one and the good one again. The first shows that the
    /// method resolves, and the last that the failure has not spoiled later calls to it.
    /// </summary>
    [Theory]
    // A method called well, then with arguments that fit none of its parameters.
    [InlineData("ad:Show(function() end, nil)", "ad:Show(5, nil)", "Invalid arguments to method ostrum.TestVideoAd.Show")]
    [InlineData("ad:Show(nil, nil)", "ad:Show(nil, {})", "Invalid arguments")]
    [InlineData("ad:Show(nil, function() end)", "ad:Show(function() end)", "Invalid arguments")]
    [InlineData("list:Add(1)", "list:Add('x')", "Invalid arguments to method System.Collections.Generic.List<Int32>.Add")]
    [InlineData("list:Add(1)", "list:Add(function() end)", "Invalid arguments")]
    // Called without its object, or on an object of another class.
    [InlineData("ad:Show(nil, nil)", "ad.Show(nil, nil)", "Show is a method of ostrum.TestVideoAd: call it as value:Show(...)")]
    [InlineData("ad:Show(nil, nil)", "ad.Show(list, nil, nil)", "Show is a method of ostrum.TestVideoAd")]
    // A handler given for a parameter that takes a number.
    [InlineData("list:Insert(0, 1)", "list:Insert(function() end, 1)", "Invalid arguments")]
    public void MethodCalledAgainWithArgumentsThatFitNothingIsALuaError(string good, string bad, string error)
    {
        // The ad system keeps static state, so it is reset on both sides of the test. A failed
        // assertion skips the reset at the end, which the one here makes up for in the next row.
        TestADSystem.ResetForTests();
        lua.DoString($$"""
            {{Targets}}
            {{good}}
            local ok, err = pcall(function() {{bad}} end)
            print(ok, type(err))
            print(err)
            {{good}}
            print(list.Count)
            """);
        var lines = log_.messages.ToArray();
        Assert.Equal("[Info]:false\tstring", lines[0]);
        Assert.StartsWith("[Info]:[string \"chunk\"]:3: ", lines[1]);
        Assert.Contains(error, lines[1]);
        // The good call runs twice, so a list row ends with 2 elements, and a bad call that added
        // something would make it 3. In the ad rows the list is never filled and stays at 0.
        Assert.Equal(good.StartsWith("list", StringComparison.Ordinal) ? "[Info]:2" : "[Info]:0", lines[2]);
        TestADSystem.ResetForTests();
    }
}
