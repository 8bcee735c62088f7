/*
 * Takes a scripted panel through its whole life: one script creates it, sets its hooks and opens
 * it, the test steps frames and clicks its button, and a second script closes it. The hooks append
 * words to a Lua global, so their order can be read back as one string. The constructor and
 * Dispose reset the Lua manager around the test.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts make panels of bundle templates, fill their hooks, and open, close and query them.</summary>
public sealed class LuaPanelTests : IDisposable
{
    private readonly PanelWorld w_ = new();

    public LuaPanelTests()
    {
        // The manager is reached through a static instance, so state left by another test has to
        // go before the new configuration is set.
        LuaManager.ResetForTests();
        LuaManager.SetConfig(new TestLuaSettings { FullLuaPath = w_.dir.path + "/lua/" });
    }

    public void Dispose()
    {
        // Lua is reset first, while the world its scripts refer to still exists.
        LuaManager.ResetForTests();
        w_.Dispose();
    }

    private static void Lua(string code) => LuaManager.instance.DoString(code);

    private static object Global(string name) => LuaManager.instance.lua_for_tests[name];

    [Fact]
    public void AScriptPanelOpensAnimatedTakesClicksAndClosesWithItsCallback()
    {
        // The error in onHide is deliberate: closing has to log it and still reach the callback
        // and onCloseComplete.
        Lua("""
            local UI = CS.ostrum.UIMananger.instance
            hooks = ''
            clicks = 0
            local p = CS.ostrum.LuaPanel()
            p.onCreate = function()
              hooks = hooks .. 'create '
              local ok = p:Find('OK').sceneObject:GetComponent(typeof(CS.engine.Button))
              p:RegisterButtonAction(ok, function() clicks = clicks + 1 end)
            end
            p.onOpen = function() hooks = hooks .. 'open ' end
            p.onOpenComplete = function() hooks = hooks .. 'opened ' end
            p.onHide = function() error('no hiding here') end
            p.onCloseComplete = function() hooks = hooks .. 'closed ' end
            p:Init(1, 'panels', 'Animated', 2)
            p.isFullOcclusion = true
            panel = p
            UI:Open(1)
            openAtOnce = p.is_open
            """);
        Assert.Equal(true, Global("openAtOnce"));
        w_.Step(8);
        // The panel's object sits under order root 2, the last argument the script gave to Init.
        var ok = UIMananger.instance.GetOrderRoot(2).Find("Animated/OK")!.sceneObject.GetComponent<Button>()!;
        ok.onClick.Invoke();
        Lua("""
            local UI = CS.ostrum.UIMananger.instance
            clickable = UI:CanClick(1)
            UI:HistoryPush()
            panel:Close(function() hooks = hooks .. 'callback ' end)
            """);
        w_.Step(8);

        Assert.Equal("create open opened callback closed ", Global("hooks"));
        // A Lua number may arrive boxed as an integer or as a double; Convert accepts either,
        // where a cast would not.
        Assert.Equal(1L, Convert.ToInt64(Global("clicks")));
        Assert.Equal(true, Global("clickable"));
        Assert.Equal(1, UIMananger.instance.stackSize);
        var error = Assert.Single(w_.log.errors);
        Assert.StartsWith("[Error]:ui 1 onHide failed: ", error);
        Assert.Contains("no hiding here", error);
        // Closing leaves the panel's object in the tree, only inactive, so Find still returns it.
        Assert.False(UIMananger.instance.GetOrderRoot(2).Find("Animated")!.sceneObject.activeSelf);
    }
}
