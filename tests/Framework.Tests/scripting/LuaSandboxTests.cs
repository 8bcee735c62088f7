/*
 * Checks both sides of the script boundary. One theory runs scripts that try to reach files,
 * processes, native libraries or reflection, and expects each to end in a Lua error with no file
 * written; the other tests prove that the exposed classes still work and that their names resolve.
 * The forbidden scripts share the Lua global TARGET, a path inside the temporary folder that the
 * base class creates before this constructor runs and removes afterwards.
 */
using engine;
using NLua.Exceptions;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>What content scripts can and cannot reach through the binding, in a real Lua state.</summary>
public class LuaSandboxTests : LuaStateTest
{
    private readonly string target_;

    public LuaSandboxTests()
    {
        // The path is pasted into a quoted Lua string, where a backslash would start an escape
        // sequence, so forward slashes are used.
        target_ = Path.Combine(dir_.path, "written.txt").Replace('\\', '/');
    }

    [Theory]
    [InlineData("io.open(TARGET, 'w'):write('x')")]
    [InlineData("os.execute('touch ' .. TARGET)")]
    [InlineData("os.remove(TARGET)")]
    [InlineData("return os.getenv('HOME') .. ''")]
    [InlineData("dofile(TARGET)")]
    [InlineData("loadfile(TARGET)()")]
    [InlineData("require('io').open(TARGET, 'w')")]
    [InlineData("require('os').execute('touch ' .. TARGET)")]
    [InlineData("debug.getregistry()")]
    [InlineData("package.loadlib('libc.so.6', 'system')('touch ' .. TARGET)")]
    [InlineData("luanet.load_assembly('System.IO')")]
    [InlineData("import('System.IO')")]
    [InlineData("CS.System.IO.File.WriteAllText(TARGET, 'x')")]
    [InlineData("CS.System.Diagnostics.Process.Start('touch', TARGET)")]
    [InlineData("CS.System.AppDomain.CurrentDomain:GetAssemblies()")]
    [InlineData("local t = CS.ostrum.ResourceManager.instance:GetType() t.Assembly:GetType('System.IO.File')")]
    [InlineData("CS.System.Object():GetType()")]
    [InlineData("CS.engine.SceneObject('x').transform:GetType()")]
    [InlineData("local t = CS.engine.SceneObject.UnderlyingSystemType t:GetMethod('Find')")]
    [InlineData("getmetatable(CS.engine.SceneObject('x')).__gc(CS.engine.SceneObject('y'))")]
    [InlineData("load(string.dump(function() end))()")]
    // Engine services that open files by path stay out of reach; scripts save through the encrypted preferences.
    [InlineData("local s = CS.engine.PreferencesStore.Open(TARGET) s:SetInt('a', 1) s:Save()")]
    [InlineData("CS.engine.EngineLog.OpenFile(TARGET)")]
    public void ScriptCannotReachFilesProcessesOrReflection(string script)
    {
        var lua = LuaManager.instance;
        // Set in a separate call outside Assert.Throws, so an error in this line fails the test
        // instead of passing for the expected refusal.
        lua.DoString($"TARGET = '{target_}'");
        Assert.Throws<LuaScriptException>(() => lua.DoString(script));
        // The exception alone is not enough: a script could write the file first and raise an
        // error afterwards.
        Assert.False(File.Exists(target_));
        log_.AssertClean();
    }

    [Fact]
    public void ReflectionObjectThatLeaksIsOpaque()
    {
        // A Type can still arrive as a value (a method taking one needs it); nothing can be done with it.
        var lua = LuaManager.instance;
        // Places the Type in the state directly, without the CS lookup, so the test covers what
        // happens once a script already holds one.
        lua.lua_for_tests["leaked"] = typeof(File);
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("leaked:GetMethod('Delete')"));
        // The text tells a refusal by the binding from an ordinary script error, such as calling a
        // nil value, which has the same exception type.
        Assert.Contains("is not allowed", e.Message);
    }

    [Fact]
    public void ExposedClassesAreReachableWithTheirMembers()
    {
        var lua = LuaManager.instance;
        // The printed values are chosen to be stable. os.time() counts seconds, around 1.7e9, so
        // dividing by 1e12 and flooring gives 0 while still proving that the function is
        // available; os.clock() is checked by its type. The Y coordinate prints as 2.0 because it
        // arrives in Lua as a float.
        lua.DoString("""
            assert(CS.ostrum.ResourceManager.instance ~= nil)
            local o = CS.engine.SceneObject('Hero')
            o.transform.localPosition = CS.System.Numerics.Vector3(1, 2, 3)
            print(o.name, o.transform.localPosition.Y, CS.engine.EngineObjectEx.IsNull(o))
            CS.engine.SceneObject.Destroy(o)
            local list = CS.System.Collections.Generic.List_Int32()
            list:Add(7)
            print(list.Count, CS.ostrum.StringMap ~= nil, CS.ostrum.TimeUtil ~= nil, CS.ostrum.CD ~= nil)
            print(string.format('%d', math.floor(os.time() / 1e12)), type(os.clock()))
            """);
        Assert.Equal(new[] { "[Info]:Hero\t2.0\tfalse", "[Info]:1\ttrue\ttrue\ttrue", "[Info]:0\tnumber" }, log_.messages);
    }

    [Fact]
    public void EveryExposedNameOfABuiltClassResolves()
    {
        // Names of subsystems not built yet are allowed to be absent; these exist now and must resolve.
        string[] present = ["ostrum.ResourceManager", "ostrum.CD", "ostrum.TimeUtil", "ostrum.StringMap", "ostrum.CountDownText",
            "ostrum.ComponentEventListener", "ostrum.GameEventor", "ostrum.Timer", "ostrum.LogSystem", "engine.EngineObjectEx",
            "engine.SceneObject", "engine.Transform", "engine.Canvas", "engine.Text", "engine.Image", "System.Numerics.Vector3",
            "System.Collections.Generic.List`1[System.Int32]", "System.DateTime",
            "ApiCoustomWrap.Physics", "engine.Physics", "engine.BoxCollider", "engine.SphereCollider", "ostrum.LuaCallback",
            "ostrum.SubscribeSystem`1[System.String]", "ostrum.MyAction`2[System.String,System.Int32]", "ostrum.Localization", "ostrum.LocalText"];
        foreach (var name in present)
        {
            // Being listed and being resolvable are separate conditions: the list may name a class
            // that does not exist yet, so both are checked. Generic types appear here in their
            // .NET reflection form, not in the List_Int32 form that scripts write.
            Assert.Contains(name, LuaExposedTypes.names);
            Assert.NotNull(LuaEnv.Resolve(name));
        }
    }
}
