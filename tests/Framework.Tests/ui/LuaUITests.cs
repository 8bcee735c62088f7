/*
 * Runs Lua scripts that start tweens and attach listener and widget callbacks, then steps the
 * runtime in frames of 0.01 s and reads the outcome from Lua globals or from the scene objects.
 * The C# side makes the objects and the scripts find them by name, so an object has to exist
 * before its script runs. The frame counts depend on the durations set in the scripts, and the two
 * have to change together.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts drive the tween library, the listeners and the widgets from Lua.</summary>
public sealed class LuaUITests : LuaStateTest
{
    private static void Lua(string code) => LuaManager.instance.DoString(code);

    [Fact]
    public void ScriptsTweenSequenceAndHearCompletion()
    {
        var box = new SceneObject("Box");
        // The sequence lasts 0.2 s: scale and value together for 0.1, a pause of 0.05, then the
        // rotation for 0.05.
        Lua("""
            local Tweens = CS.engine.Tweens
            local Ease = CS.engine.EnumEase
            local V3 = CS.System.Numerics.Vector3
            done = 0
            value = 0
            box = CS.engine.SceneObject.FindInScenes('Box')
            local s = Tweens.Sequence()
            s:Append(Tweens.Scale(box.transform, V3(2, 2, 2), 0.1):SetEase(Ease.LINEAR))
            s:Join(Tweens.Value(function() return value end, function(v) value = v end, 10, 0.1, nil))
            s:AppendInterval(0.05)
            s:Append(Tweens.Rotate(box.transform, V3(0, 1, 0), 90, 0.05):SetUnscaled(true))
            s:OnComplete(function() done = done + 1 end)
            """);
        // Ten frames reach 0.1 s, the end of the joined pair, before the rotation begins.
        runtime_.Step(10, 0.01);
        Assert.Equal(new Vector3(2), box.transform.localScale);
        Assert.Equal(10.0, (double)LuaManager.instance.lua_for_tests["value"], 3);
        // Ten more reach 0.2 s, the full length, by which time completion must have been heard
        // exactly once.
        runtime_.Step(10, 0.01);
        Assert.Equal(1L, Convert.ToInt64(LuaManager.instance.lua_for_tests["done"]));
        log_.AssertClean();
    }

    [Fact]
    public void ScriptsSetListenerCallbacksAndUseTheWidgets()
    {
        Screen.SetSize(800, 600);
        PointerInput.Reset();
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(800, 600);
        var button = new SceneObject("Button", rect: true);
        button.transform.SetParent(canvas.transform);
        // With no offset the button sits at the centre of the canvas, which is (400, 300) on this
        // screen, where the tap lands.
        button.rectTransform!.anchoredPosition = new Vector2(0, 0);
        button.AddComponent<Image>();
        var label = new SceneObject("Gold", rect: true).AddComponent<Text>();
        label.text = "0";
        try
        {
            // The click listener and the long-press repeater share the button, so a single tap
            // tests both: it has to give a click and no repeat.
            Lua("""
                local go = CS.engine.SceneObject.FindInScenes('Canvas/Button')
                local l = CS.ostrum.UIEventListener.Get(go)
                l.onClick = function(obj, data) lastClick = obj.name .. ' ' .. tostring(data.pointerId) end
                local lp = go:AddComponent(typeof(CS.ostrum.LongPressRepeater))
                lp.repeatInterval = 0.3
                repeats = 0
                lp.onRepeat = function() repeats = repeats + 1 end
                local changer = CS.engine.SceneObject.FindInScenes('Gold'):AddComponent(typeof(CS.ostrum.NumberChanger))
                changer.num_txt = CS.engine.SceneObject.FindInScenes('Gold'):GetComponent(typeof(CS.engine.Text))
                changer.change_time = 0.5
                changer.formater = function(n) return n .. ' gold' end
                changer:ChangeTo(100, function() counted = true end)
                over = CS.engine.UIEventSystem.current:IsPointerOverUI(0)
                """);
            PointerInput.InjectTap(new Vector2(400, 300));
            // These 0.6 s outlast the change time of 0.5 s, so the counter has reached its target
            // and called back.
            runtime_.Step(60, 0.01);
            var lua = LuaManager.instance.lua_for_tests;
            Assert.Equal("Button 0", lua["lastClick"]);
            Assert.Equal(true, lua["counted"]);
            Assert.Equal("100 gold", label.text);
            Assert.Equal(0L, Convert.ToInt64(lua["repeats"]));
            log_.AssertClean();
        }
        finally
        {
            // Pointer input and screen size are static and would carry over into later tests, so
            // they are restored even when an assertion fails.
            PointerInput.Reset();
            Screen.SetSize(1280, 720);
        }
    }
}
