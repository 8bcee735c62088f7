using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The host ticks one-shot effects every frame, under a guard of its own beside the Lua tick's.</summary>
public sealed class EffectTickTests : GameTest
{
    [Fact]
    public void OneShotEffectsEndOnTimeEvenWhileTheScriptsFailEveryFrame()
    {
        // A main without Update: its tick fails in every frame.
        data_.Write("lua/Main.lua", """
            Main = {}
            function Main:Start()
              local V = CS.System.Numerics.Vector3
              CS.ostrum.EffectManager.instance:PlayEffect('effects/sparks', 'Sparks', V(0, 1, 0), V(0, 0, 1), nil, 0.5, 1)
            end
            """);
        ABSettings.luaDirOverride = Path.Combine(data_.path, "lua");
        LogSystem.logger = new EngineLogger();
        var main = StartScene();
        Assert.True(host_.RunUntil(() => main.isLuaInited, 60));
        var effect = Assert.Single(EffectManager.instance.activeEffects).effect!;
        Assert.True(effect.activeSelf);
        host_.Step(40);
        Assert.True(main.isExceptionOccur);
        Assert.Empty(EffectManager.instance.activeEffects);
        Assert.False(effect.activeSelf);
        // The failing tick was reported (once, as it repeats); nothing else went wrong.
        Assert.Equal(["no such function Update"], log_.errors);
    }
}
