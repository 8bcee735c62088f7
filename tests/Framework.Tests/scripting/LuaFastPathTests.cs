using System.Text.RegularExpressions;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Calls, reads and writes scripts make every frame go through compiled paths; they must give what
/// the general path gives, and anything they do not take must still reach the general path.
/// </summary>
public sealed class LuaFastPathTests : LuaStateTest
{
    private string[] Run(string script)
    {
        log_.Clear();
        LuaManager.instance.lua_for_tests["o"] = new FastPathFixture();
        LuaManager.instance.lua_for_tests["other"] = new FastPathFixture();
        LuaManager.instance.DoString("local Time, Primitive, Vector3 = CS.engine.GameTime, CS.engine.EnumPrimitive, CS.System.Numerics.Vector3\n" + script);
        return log_.messages.Select(m => m.Replace("[Info]:", "")).ToArray();
    }

    [Theory]
    // Numbers into float, double and integer parameters; integer results stay integers.
    [InlineData("print(o:Sum(1, 2.5, 3)) print(o:Twice(21)) print(o:Next(254))", "6.5|42|255")]
    // What the compiled path does not take goes the general way: a text it refuses, a byte out of range it wraps.
    [InlineData("print(pcall(function() return o:Twice('x') end))", "false")]
    [InlineData("print(pcall(function() return o:Next(256) end))", "true\t1")]
    // Out values follow the result (a method with no result gives only them); a ref parameter goes the general way.
    [InlineData("print(o:Split(2.75, 2)) print(o:Split(-1.5, 1)) o.B = true o.V = Vector3(1, 2, 3) local ok, at = o:Probe() print(ok, at.Z) print(o:Halve(3)) print(o:Bump(4)) print(pcall(function() return o:Split('x', 1) end))", "true\t2\t1.5|false\t-1\t-0.5|true\t3.0|1.5|5\t5|false")]
    // Booleans, enumeration values, objects and nil, values of a struct.
    [InlineData("print(o:Not(false)) print(o:Name(o.K)) print(o:Other(nil), o:Other(o), o:Other(other))", "true|One|none\tself\tanother")]
    [InlineData("print(o:Y(Vector3(1, 2, 3))) print(Vector3(3, 4, 0):Length()) print(Vector3(2).X, Vector3(CS.System.Numerics.Vector2(1, 2), 5).Z)", "2.0|5.0|2.0\t5.0")]
    // Fields and properties read and written, static ones and constants too.
    [InlineData("o.F = 1.5 o.I = 7 o.B = true o.V = Vector3(1, 2, 3) o.K = other.K print(o.F, o.I, o.B, o.V.Y, o:Name(o.K))", "1.5\t7\ttrue\t2.0\tOne")]
    [InlineData("Time.timeScale = 0.5 print(Time.timeScale, rawequal(Primitive.Cube, Primitive.Cube)) Time.timeScale = 1", "0.5\ttrue")]
    // A class's constants and methods are kept by the script side, its properties read afresh.
    [InlineData("for _, k in ipairs({ 0.25, 1 }) do Time.timeScale = k print(Time.timeScale, Primitive.Cube) end", "0.25\tCube|1.0\tCube")]
    // A setter that throws is an error the script can catch.
    [InlineData("o.Strict = 4 print(o.I) print(pcall(function() o.Strict = -1 end))", "4|false")]
    public void CompiledPathsGiveWhatTheGeneralPathGives(string script, string expected)
    {
        var lines = Run(script);
        var want = expected.Split('|');
        Assert.Equal(want.Length, lines.Length);
        // A failed pcall prints false and its message: only the verdict is compared.
        for (var i = 0; i < want.Length; i++) Assert.StartsWith(want[i], lines[i]);
        log_.AssertClean();
    }

    [Theory]
    // Each struct value is a userdata of its own, whichever path made it: a write into one leaves the other as it was.
    [InlineData("local a, b = Vector3(1, 2, 3), Vector3(1, 2, 3) a.X = 5 print(a.X, b.X, rawequal(a, b), a == b)", "5.0\t1.0\tfalse\tfalse")]
    [InlineData("o.V = Vector3(1, 2, 3) local a, b = o.V, o.V print(rawequal(a, b), a == b, a.Z + b.Z)", "false\ttrue\t6.0")]
    // Values made after the first of their type keep its methods, fields and operators.
    [InlineData("for i = 1, 3 do local v = Vector3(i, 0, 0) + Vector3(1, 1, 1) print(v.X, v:Length() > 0, tostring(v):sub(1, 1)) end", "2.0\ttrue\t<|3.0\ttrue\t<|4.0\ttrue\t<")]
    [InlineData("local q = CS.System.Numerics.Quaternion.Identity print(q.W, CS.System.Numerics.Quaternion.Identity.W, q:Length())", "1.0\t1.0\t1.0")]
    // An object or enumeration value given to the script again is the userdata it had before.
    [InlineData("local t = CS.engine.SceneObject.CreateDetached('x', false).transform print(rawequal(t.sceneObject, t.sceneObject), rawequal(t.sceneObject.transform, t), rawequal(o.K, o.K))", "true\ttrue\ttrue")]
    [InlineData("local seen = {} for i = 1, 3 do seen[o] = (seen[o] or 0) + 1 seen[o:Self()] = (seen[o:Self()] or 0) + 1 end print(seen[o])", "6")]
    public void EachStructValueIsItsOwnAndEachObjectKeepsItsUserdata(string script, string expected)
    {
        var lines = Run(script);
        Assert.Equal(expected.Split('|'), lines);
        log_.AssertClean();
    }

    [Fact]
    public void AStructValueLetGoByTheScriptIsReleased()
    {
        Run("for i = 1, 100 do o:Keep(Vector3(i, 0, 0)) end v = Vector3(7, 0, 0) o:Keep(v)");
        var fixture = (FastPathFixture)LuaManager.instance.lua_for_tests["o"];
        GC.Collect();
        Assert.True(fixture.kept!.IsAlive);
        LuaManager.instance.DoString("v = nil collectgarbage() collectgarbage()");
        GC.Collect();
        Assert.False(fixture.kept.IsAlive);
    }

    [Fact]
    public void WhatAMemberAccessGivesDoesNotDependOnTheAccessesBeforeIt()
    {
        // The same names read and written, on objects and on classes, allowed and refused.
        string[] accesses =
        [
            "print(o.F)",
            "print(o.NoSuchThing, o.NoSuchThing, o.B, o.B)",
            "print(pcall(function() return Vector3.X end))",
            "print(Vector3(1, 2, 3).X)",
            "print(pcall(function() Vector3.X = 1 end))",
            "print(pcall(function() o.Sum = 1 end))",
            "print(o.Sum ~= nil, o:Sum(1, 2, 3))",
            "print(pcall(function() Time.timeScale = Time.timeScale end))",
            // A static property is read afresh each time; a constant and a static method are the same each time.
            "for _, k in ipairs({ 0.25, 1 }) do Time.timeScale = k print(Time.timeScale, Primitive.Cube, Primitive.Cube == Primitive.Cube) end",
            "print(CS.engine.KeyInput.GetKeyDown(CS.engine.EnumKey.ESCAPE), CS.engine.KeyInput.GetKeyDown(CS.engine.EnumKey.ESCAPE))",
            "print(pcall(function() Primitive.Cube = Primitive.Sphere end), Primitive.Cube)",
            "print(pcall(function() return Time.K end))",
            "print(pcall(function() return o.GetType end))",
            "print(pcall(function() o.GetType = 1 end))",
            "print(pcall(function() return other.kept end))",
        ];
        string[] Fresh(string script)
        {
            LuaManager.ResetForTests();
            LuaManager.SetConfig(settings_);
            // Where in the chunk an error was raised differs with the order.
            return Run(script).Select(line => Regex.Replace(line, @"\[string ""chunk""\]:\d+: ", "")).ToArray();
        }
        var alone = accesses.Select(Fresh).ToArray();
        Assert.Equal(alone.SelectMany(lines => lines), Fresh(string.Join("\n", accesses)));
        Assert.Equal(alone.Reverse().SelectMany(lines => lines), Fresh(string.Join("\n", accesses.Reverse())));
    }

    [Fact]
    public void ASetterThatThrowsIsReportedWithItsOwnMessage()
    {
        var lines = Run("print(pcall(function() o.Strict = -1 end))");
        Assert.Contains("Strict is never negative", Assert.Single(lines));
    }

    [Theory]
    [InlineData("Abc")]
    [InlineData("x")]
    public void MemberNamesOfAnyLengthAreReadWhole(string start)
    {
        var name = start + new string('n', 300);
        foreach (var n in new[] { start, name, start })
        {
            var lines = Run($"print(pcall(function() return Time['{n}'] end))");
            Assert.EndsWith("GameTime has no public member " + n, Assert.Single(lines));
        }
    }
}
