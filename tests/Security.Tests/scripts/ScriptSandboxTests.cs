using System.Runtime.CompilerServices;
using engine;
using gameplay;
using NLua.Exceptions;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// A hostile script reaches only the allow-listed public members of .NET values and classes:
/// static and inherited ones included, nothing of delegates, types, reflection or exceptions.
/// </summary>
public class ScriptSandboxTests : HostileScriptTest
{
    private const string Updator = "CS.ostrum.AssetBundleUpdator";
    private const string Handler = "CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction_String), print)";

    [Theory]
    // The delegate factory every exposed delegate type inherits binds a private static method by name.
    [InlineData("CS.ostrum.MyAction_String.CreateDelegate(typeof(CS.ostrum.MyAction_String), typeof(" + Updator + "), 'TryDelete')(TARGET)", "access to members of ostrum.MyAction<String> is not allowed")]
    [InlineData("CS.ostrum.MyAction_String.CreateDelegate(typeof(CS.ostrum.MyAction_String), typeof(" + Updator + "), 'TryDelete', false, true)(TARGET)", "is not allowed")]
    // The same factory, and what a delegate knows of its method, reached through a delegate value.
    [InlineData("local d = " + Handler + " d.CreateDelegate(typeof(CS.ostrum.MyAction_String), typeof(" + Updator + "), 'TryDelete')(TARGET)", "is not allowed")]
    [InlineData("local d = " + Handler + " d.Method:Invoke(nil, {TARGET})", "is not allowed")]
    [InlineData("local d = " + Handler + " d:DynamicInvoke(TARGET)", "is not allowed")]
    // A delegate built from a target and a raw code address.
    [InlineData("CS.ostrum.MyAction_String(" + Updator + ", 0)(TARGET)", "access to members of ostrum.MyAction<String> is not allowed")]
    // Reflection from a type value, from any object, or by a static path to an instance method.
    [InlineData("typeof(" + Updator + "):GetMethod('TryDelete', 40):Invoke(nil, {TARGET})", "access to members of System.RuntimeType is not allowed")]
    [InlineData("return typeof(" + Updator + ").Assembly", "is not allowed")]
    [InlineData("return CS.engine.SceneObject('x'):GetType()", "access to GetType is not allowed")]
    [InlineData("return CS.System.Object.GetType(CS.engine.SceneObject('x'))", "access to GetType is not allowed")]
    [InlineData("return CS.engine.SceneObject.GetType", "access to GetType is not allowed")]
    // Non-public members by name: a private static method, a private static field, a private or inherited protected setter.
    [InlineData(Updator + ".TryDelete(TARGET)", "AssetBundleUpdator has no public member TryDelete")]
    [InlineData("return CS.ostrum.Timer._manager", "Timer has no public member _manager")]
    [InlineData("local t = CS.ostrum.Timer.Register(1, nil) t.isCompleted = true", "access to ostrum.Timer.isCompleted is not allowed")]
    [InlineData("local p = CS.ostrum.SimpleProgress() p.isDone = true", "access to ostrum.Progress.isDone is not allowed")]
    // The host's hooks and services kept in statics: scripts cannot redirect the scene files, the log, the clock or the input.
    [InlineData("CS.engine.SceneLoader.findSceneFile = function() return TARGET end", "access to engine.SceneLoader.findSceneFile is not allowed")]
    [InlineData("CS.ostrum.LogSystem.logger = { Info = function() end }", "access to ostrum.LogSystem.logger is not allowed")]
    [InlineData("CS.ostrum.TimeUtil.clock = nil", "access to ostrum.TimeUtil.clock is not allowed")]
    [InlineData("CS.engine.KeyInput.device = {}", "access to engine.KeyInput.device is not allowed")]
    // A method taken as a value is only callable.
    [InlineData("local show = CS.ostrum.TestVideoAd().Show return show.Call", "is not allowed")]
    [InlineData("local show = CS.ostrum.TestVideoAd().Show show.Show = nil", "has no public field or property Show")]
    // A read-only static of the runtime library.
    [InlineData("CS.System.DateTime.MaxValue = CS.System.DateTime.MinValue", "access to System.DateTime.MaxValue is not allowed")]
    public void ScriptCannotReachDelegatesReflectionOrNonPublicMembers(string script, string refusal)
    {
        var e = Assert.Throws<LuaScriptException>(() => Run(script));
        Assert.Contains(refusal, e.Message);
        Assert.Equal("victim", File.ReadAllText(victim_));
        log_.AssertClean();
    }

    [Theory]
    // Whatever reads a file by a full path: the table reader the game's start-up holds.
    [InlineData("reader:Load(TARGET)", "access to ostrum.FileLineReader.Load is not allowed")]
    [InlineData("return reader.Load", "access to ostrum.FileLineReader.Load is not allowed")]
    // The start-up object: its restarts would close the scripts' environment under them; it holds the build's settings.
    [InlineData("main:RestartScripts()", "access to members of gameplay.Main is not allowed")]
    [InlineData("return main.audioConfig", "access to members of gameplay.Main is not allowed")]
    [InlineData("return main.settings", "access to members of gameplay.Main is not allowed")]
    // The build's secrets: the preferences key, the script key, and every other setting of the build.
    [InlineData("return prefsSettings.PrefsEncryptKey", "access to members of gameplay.PrefsSettings is not allowed")]
    [InlineData("return settings.LuaEncryptKey", "access to members of gameplay.ABSettings is not allowed")]
    [InlineData("settings.LuaInstructionBudget = 0", "access to members of gameplay.ABSettings is not allowed")]
    [InlineData("settings.ContentPublicKey = 'mine'", "access to members of gameplay.ABSettings is not allowed")]
    // What guards saved data and content: read, never changed.
    [InlineData("CS.ostrum.EncryptPrefs.key_prefix = 'other_'", "access to ostrum.EncryptPrefs.key_prefix is not allowed")]
    [InlineData("updator.CONTENT_PUBLIC_KEY = 'mine'", "access to ostrum.AssetBundleUpdator.CONTENT_PUBLIC_KEY is not allowed")]
    [InlineData("CS.ostrum.ResourceManager.instance.loader = nil", "access to ostrum.ResourceManager.loader is not allowed")]
    public void MembersThatReadFilesHoldSecretsOrGuardDataAreRefused(string script, string refusal)
    {
        var prefix = EncryptPrefs.key_prefix;
        var loader = ResourceManager.instance.loader;
        var updator = new SceneObject("updater").AddComponent<AssetBundleUpdator>();
        updator.CONTENT_PUBLIC_KEY = "key";
        lua.lua_for_tests["reader"] = new ConfigParser<AudioConfig>();
        // Only its class matters here: start-up itself is not run.
        lua.lua_for_tests["main"] = RuntimeHelpers.GetUninitializedObject(typeof(Main));
        lua.lua_for_tests["settings"] = new ABSettings { LuaEncryptKey = "secret" };
        lua.lua_for_tests["prefsSettings"] = new PrefsSettings { PrefsEncryptKey = "secret" };
        lua.lua_for_tests["updator"] = updator;

        var e = Assert.Throws<LuaScriptException>(() => Run(script));
        Assert.Contains(refusal, e.Message);
        Assert.DoesNotContain("secret", e.Message);
        Assert.Equal((prefix, loader, "key"), (EncryptPrefs.key_prefix, ResourceManager.instance.loader, updator.CONTENT_PUBLIC_KEY));
        log_.AssertClean();
    }

    [Fact]
    public void GuardedSettingsStayReadable()
    {
        var updator = new SceneObject("updater").AddComponent<AssetBundleUpdator>();
        updator.CONTENT_PUBLIC_KEY = "key";
        lua.lua_for_tests["updator"] = updator;
        lua.DoString("""
            print(CS.ostrum.EncryptPrefs.key_prefix == '', updator.CONTENT_PUBLIC_KEY, CS.ostrum.ResourceManager.instance.loader ~= nil)
            updator.PARALLEL_DOWNLOADS = 2
            """);
        Assert.Equal(["[Info]:true\tkey\ttrue"], log_.messages);
        Assert.Equal(2, updator.PARALLEL_DOWNLOADS);
    }

    [Theory]
    [InlineData("return caught.TargetSite")]
    [InlineData("return caught.InnerException")]
    [InlineData("return caught.StackTrace")]
    [InlineData("return caught.Data")]
    [InlineData("return caught:GetBaseException()")]
    [InlineData("return caught:ToString()")]
    [InlineData("caught.Source = 'x'")]
    public void ExceptionShowsOnlyItsMessage(string script)
    {
        lua.lua_for_tests["caught"] = Thrown();
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString(script));
        Assert.Contains("an exception shows only its Message", e.Message);
    }

    [Fact]
    public void FailedCallGivesTextAndExceptionGivesItsMessage()
    {
        lua.lua_for_tests["caught"] = Thrown();
        lua.DoString("""
            print(caught.Message, tostring(caught))
            local ok, err = pcall(function() return CS.System.DateTime.MaxValue:AddDays(1) end)
            print(ok, type(err))
            """);
        Assert.Equal(["[Info]:inner boom\tinner boom", "[Info]:false\tstring"], log_.messages);
    }

    [Fact]
    public void AllowedMembersStayReachableThroughEveryPath()
    {
        lua.DoString("""
            local V = CS.System.Numerics.Vector3
            local v = V(1, 2, 3) + V.One
            print(v.X, -v == V(-2, -3, -4), v ~= V.Zero, V.Dot(v, V.UnitX))
            local list = CS.System.Collections.Generic.List_Int32()
            list:Add(4)
            list[0] = 5
            print(list[0], list.Count, list:Contains(5))
            local a = CS.System.Object[2]
            a[1] = 'x'
            print(a.Length, a[1], a[0])
            local day = CS.System.DateTime(2020, 1, 2)
            print(day.Day, (day:AddDays(1) - day).TotalHours, CS.engine.SceneObject.ReferenceEquals(list, list))
            local o = CS.engine.SceneObject('Hero')
            print(o.name, o.transform.localPosition.Y, o:ToString() ~= nil)
            """);
        Assert.Equal(["[Info]:2.0\ttrue\ttrue\t2.0", "[Info]:5\t1\ttrue", "[Info]:2\tx\tnil", "[Info]:2\t24.0\ttrue", "[Info]:Hero\t0.0\ttrue"],
            log_.messages);
        log_.AssertClean();
    }

    private static Exception Thrown()
    {
        try
        {
            try
            {
                throw new InvalidOperationException("boom");
            }
            catch (Exception inner)
            {
                throw new ArgumentException("inner boom", inner);
            }
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
