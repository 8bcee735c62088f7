/*
 * Runs short Lua scripts in the shared LuaManager state to prove that Lua functions work as .NET
 * handlers in the event hubs, timers, cooldowns, component listeners and physics calls. The base
 * class gives each test a new state, runtime and log capture. Scripts answer in two ways: print
 * lines land in the captured log as "[Info]:" plus tab-separated values, and non-local variables
 * are read back through lua_for_tests. A subscription made on one of the process-wide hubs has to
 * be put in receipts_, so that Dispose can drop it before the Lua state behind its handler is
 * reset.
 */
using System.Numerics;
using engine;
using NLua.Exceptions;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Lua functions as handlers of the event hubs, timers, cooldowns and listeners, in a real Lua state.</summary>
public sealed class LuaHandlerTests : LuaStateTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list holds the receipts of the
    /// running test alone.
    /// </summary>
    private readonly List<object> receipts_ = new();

    public override void Dispose()
    {
        // The hubs are process-wide: drop what these tests subscribed.
        foreach (var r in receipts_)
        {
            // The list does not record which hub issued a receipt, so each one is offered to all
            // three. This relies on Unsubscribe accepting a receipt of another hub, or one already
            // given back, as happens after the first test.
            GameEventor.Instance.Unsubscribe(r);
            SEventSystem.Instance.Unsubscribe(r);
            SubscribeSystem<string>.Instance.Unsubscribe(r);
        }
        // Runs last because it resets the Lua state in which the subscribed functions live; the
        // hubs must have let go of them by then.
        base.Dispose();
    }

    private static void Lua(string code) => LuaManager.instance.DoString(code);

    /// <summary>
    /// The script must assign the receipt without "local", or the lookup yields null and the test
    /// stops here instead of leaving a subscription behind unnoticed.
    /// </summary>
    private object Keep(string global)
    {
        var receipt = LuaManager.instance.lua_for_tests[global];
        Assert.NotNull(receipt);
        receipts_.Add(receipt);
        return receipt;
    }

    [Fact]
    public void GameEventorCallsLuaHandlersUntilTheirReceiptIsGivenBack()
    {
        Lua("""
            local ev = CS.ostrum.GameEventor.Instance
            receipt = ev:Subscribe('LEVEL_UP', function(key, e) print('lua got', key, e.value) end)
            local payload = CS.ostrum.EventString()
            payload.value = 'from lua'
            ev:Publish('LEVEL_UP', payload)
            """);
        var receipt = Keep("receipt");
        GameEventor.Instance.Publish("LEVEL_UP", new EventString { value = "from C#" });
        // Hands back the same object that Subscribe returned, this time from Lua, so the publish
        // of "after" must add no third line to the log.
        Lua("CS.ostrum.GameEventor.Instance:Unsubscribe(receipt)");
        GameEventor.Instance.Publish("LEVEL_UP", new EventString { value = "after" });
        Assert.Equal(new[] { "[Info]:lua got\tLEVEL_UP\tfrom lua", "[Info]:lua got\tLEVEL_UP\tfrom C#" }, log_.messages);
        Assert.Same(receipt, receipts_[0]);
        log_.AssertClean();
    }

    [Fact]
    public void LuaErrorInAHandlerIsLoggedByThePublisherAndTheNextPublishRunsAgain()
    {
        Lua("""
            count = 0
            receipt = CS.ostrum.GameEventor.Instance:Subscribe('BOOM', function() count = count + 1 error('handler broke') end)
            """);
        Keep("receipt");
        GameEventor.Instance.Publish("BOOM", null);
        // The script raises count before it fails, so a count of 2 with two logged errors shows
        // that the first failure neither removed the handler nor escaped from Publish.
        GameEventor.Instance.Publish("BOOM", null);
        var errors = log_.errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("[Error]:GameEventor.Publish event BOOM err: ", errors[0]);
        Assert.Contains("handler broke", errors[0]);
        // NLua returns a boxed long or double depending on the Lua number, so Convert is used
        // where a direct cast to int would throw.
        Assert.Equal(2, Convert.ToInt32(LuaManager.instance.lua_for_tests["count"]));
    }

    [Fact]
    public void SEventSystemAndTheKeyedHubTakeLuaHandlersOfTheirPublishersTypes()
    {
        // Subscribe takes the bare function for a handler without arguments. AddSubscriber gets a
        // delegate of a stated type, made by LuaCallback.Of, whose type arguments match what is
        // published after the event name: 'score' with "ann" and 7 needs MyAction_String_Int32.
        Lua("""
            local hub = CS.ostrum.SEventSystem.Instance
            plain = hub:Subscribe('READY', function() print('ready') end)
            typed = hub:AddSubscriber('NAMED', CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction_String), function(s) print('named', s) end))
            keyed = CS.ostrum.SubscribeSystem_String.Instance:AddSubscriber('score',
              CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction_String_Int32), function(who, n) print('score', who, n) end))
            hub:Publish('READY')
            hub:Publish('NAMED', 'lua')
            """);
        Keep("plain");
        Keep("typed");
        Keep("keyed");
        SEventSystem.Instance.Publish("NAMED", "C#");
        SubscribeSystem<string>.Instance.Publish("score", "ann", 7);
        // A C# handler of the same name and type joins the Lua one.
        var heard = new List<string>();
        // Subscribed after the earlier publishes, so heard contains just "both", while the Lua
        // handler prints that message too.
        receipts_.Add(SEventSystem.Instance.Subscribe<string>("NAMED", s => heard.Add(s)));
        SEventSystem.Instance.Publish("NAMED", "both");
        Assert.Equal(new[] { "[Info]:ready", "[Info]:named\tlua", "[Info]:named\tC#", "[Info]:score\tann\t7", "[Info]:named\tboth" }, log_.messages);
        Assert.Equal(new[] { "both" }, heard);
        log_.AssertClean();
    }

    [Theory]
    [InlineData("CS.ostrum.SEventSystem.Instance:Subscribe(5, function() end)")]
    [InlineData("CS.ostrum.ResourceManager.instance:LoadAssetAsync('b', 'a', function() end)")]
    [InlineData("CS.ostrum.LuaCallback.Of(typeof(CS.engine.SceneObject), function() end)")]
    public void MisusedHandlerArgumentsAreScriptErrorsNotCrashes(string code)
    {
        // A number as event name, a function passed to LoadAssetAsync and a class that is no
        // delegate type must all surface as a Lua error, with nothing written to the log.
        Assert.Throws<LuaScriptException>(() => Lua(code));
        log_.AssertClean();
    }

    [Fact]
    public void TimerCallsItsLuaCompletionAndUpdateFunctions()
    {
        // last starts at -1 so that an update function that was not called can be told from one
        // called with an elapsed time of 0.
        Lua("""
            done, last = 0, -1
            timer = CS.ostrum.Timer.Register(1, function() done = done + 1 end, function(elapsed) last = elapsed end)
            """);
        var lua = LuaManager.instance.lua_for_tests;
        // Three steps of 0.25 reach 0.75, short of the duration of 1. The two steps that follow
        // carry the timer past its end, and four more show that the completion does not run again.
        runtime_.Step(3, 0.25);
        Assert.Equal(0, Convert.ToInt32(lua["done"]));
        Assert.Equal(0.75, Convert.ToDouble(lua["last"]), 3);
        runtime_.Step(2, 0.25);
        Assert.Equal(1, Convert.ToInt32(lua["done"]));
        Assert.True(((ostrum.Timer)lua["timer"]).isCompleted);
        runtime_.Step(4, 0.25);
        Assert.Equal(1, Convert.ToInt32(lua["done"]));
        log_.AssertClean();
    }

    [Fact]
    public void CooldownTickedFromLuaCallsItsLuaCompletionOnce()
    {
        // The caller supplies the time: started at 10 with a length of 2, the cooldown is due at
        // 12. At 11.5 it is still incomplete, and at 11 half of it has passed, hence 0.5. The
        // checks at 12 and 13 together print a single "cooled".
        Lua("""
            local cd = CS.ostrum.CD(2)
            cd.onComplete = function() print('cooled') end
            cd:Start(10)
            cd:CompleteCheck(11.5)
            print(cd:IsComplete(), cd:Percent(11))
            cd:CompleteCheck(12)
            cd:CompleteCheck(13)
            print(cd:IsComplete())
            """);
        Assert.Equal(new[] { "[Info]:false\t0.5", "[Info]:cooled", "[Info]:true" }, log_.messages);
        log_.AssertClean();
    }

    [Fact]
    public void ComponentEventListenerForwardsNoticesToLuaFunctions()
    {
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        LuaManager.instance.lua_for_tests["wall"] = wall;
        // The functions are assigned after Get has returned the listener, so the first notice
        // printed is the disable. box stays global because the C# side fetches it next.
        Lua("""
            box = CS.engine.SceneObject('Box')
            local l = CS.ostrum.ComponentEventListener.Get(box)
            l.onEnable = function() print('enabled') end
            l.onDisable = function() print('disabled') end
            l.onTriggerEnter = function(other) print('trigger', other.sceneObject.name) end
            l.onCollisionEnter = function(c) print('contact', c.sceneObject.name, c.point.Y) end
            box:SetActive(false)
            box:SetActive(true)
            """);
        var listener = ((SceneObject)LuaManager.instance.lua_for_tests["box"]).GetComponent<ComponentEventListener>()!;
        // Both notices are delivered by direct calls, so no physics step is involved and the order
        // of the lines is fixed.
        listener.OnTriggerEnter(wall);
        listener.OnCollisionEnter(new Collision { collider = wall, point = new Vector3(0, 2, 0) });
        Assert.Equal(new[] { "[Info]:disabled", "[Info]:enabled", "[Info]:trigger\tWall", "[Info]:contact\tWall\t2.0" }, log_.messages);
        log_.AssertClean();
    }

    [Fact]
    public void RaycastFromLuaReturnsTheHitAsASecondResult()
    {
        var target = new SceneObject("Target");
        target.transform.localPosition = new Vector3(0, 0, -6);
        target.AddComponent<SphereCollider>().radius = 1;
        // The sphere of radius 1 around z = -6 is first met at z = -5, giving distance 5 and a
        // normal pointing back along +Z. A range of 4 falls short, the downward ray passes 6 units
        // from the centre, and the ray from z = -2 hits.
        Lua("""
            local V = CS.System.Numerics.Vector3
            local P = CS.ApiCoustomWrap.Physics
            local ok, hit = P.Raycast(V(0, 0, 0), V(0, 0, -1), 100)
            print(ok, hit.collider.sceneObject.name, hit.distance, hit.point.Z, hit.normal.Z)
            print(P.Raycast(V(0, 0, 0), V(0, 0, -1), 4))
            local hitRay = P.Raycast(CS.engine.Ray(V(0, 5, 0), V(0, -1, 0)))
            print(hitRay)
            print(P.Raycast(CS.engine.Ray(V(0, 0, -2), V(0, 0, -1))))
            """);
        var lines = log_.messages.ToArray();
        Assert.Equal("[Info]:true\tTarget\t5.0\t-5.0\t1.0", lines[0]);
        // print also shows the second result, whose text is not fixed here, so just the start is
        // compared. The third line is exact because the script keeps the first result alone.
        Assert.StartsWith("[Info]:false\t", lines[1]);
        Assert.Equal("[Info]:false", lines[2]);
        Assert.StartsWith("[Info]:true\t", lines[3]);
        log_.AssertClean();
    }

    [Fact]
    public void LocalizationAndLocalTextAreReachable()
    {
        // A key without a translation comes back as the key itself. For LocalText the check is
        // that adding it beside a Text and setting Key raises and logs nothing.
        Lua("""
            local loc = CS.ostrum.Localization.instance
            print(loc:GetText('NO_SUCH_KEY'))
            local o = CS.engine.SceneObject('Label', true)
            o:AddComponent(typeof(CS.engine.Text))
            local t = o:AddComponent(typeof(CS.ostrum.LocalText))
            t.Key = 'NO_SUCH_KEY'
            """);
        Assert.Equal(new[] { "[Info]:NO_SUCH_KEY" }, log_.messages);
        log_.AssertClean();
    }
}
