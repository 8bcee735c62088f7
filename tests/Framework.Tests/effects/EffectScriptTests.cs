/*
 * Runs one Lua script that uses the effect, shake, attach point and camera follow types, then
 * checks the results from C#. The constructor resets the shared managers and points the built-in
 * resources at a temporary folder before the script loads anything. The script passes values out
 * through Lua globals, and the test then steps the runtime to see the effect and the shake start
 * and end.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Scripts reach effects, attach points, particles and the camera helpers through the allow-list.</summary>
public sealed class EffectScriptTests : LuaStateTest
{
    private readonly TempDir resources_ = new();

    public EffectScriptTests()
    {
        ResourceManager.ResetForTests();
        PoolManager.ResetForTests();
        EffectManager.ResetForTests();
        BuiltinResources.SetRoot(resources_.path);
        resources_.Write("fx/Spark.object.json", """
            { "name": "Spark", "components": [ { "type": "ParticleSystem", "fields": {
              "emissionRate": 0, "bursts": [ { "time": 0, "count": 7 } ] } } ] }
            """);
    }

    public override void Dispose()
    {
        // The managers are static and outlive a test, so they are reset here, and the resource
        // root is cleared before its folder is deleted. The base class is disposed last.
        EffectManager.ResetForTests();
        PoolManager.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        resources_.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ScriptsPlayEffectsShakeTheCameraAndBuildRigsAndMaps()
    {
        // The camera has to exist before the script plays its shake, as the shake works on its
        // view.
        new SceneObject("Camera").AddComponent<CameraView>();
        LuaManager.instance.DoString("""
            local V = CS.System.Numerics.Vector3
            local SceneObject = CS.engine.SceneObject
            CS.ostrum.EffectManager.instance:PlayEffect('fx', 'Spark', V(1, 2, 3), V(0, 0, -1), nil, 0.5, 2)
            effects = CS.ostrum.EffectManager.instance.activeEffects.Count
            local sparks = CS.ostrum.EffectManager.instance.activeEffects[0].effect:GetComponent(typeof(CS.engine.ParticleSystem))
            sparks.startSize = CS.engine.ParticleRange(0.1, 0.3)
            sparks.bursts:Add(CS.engine.ParticleBurst(0, 3))
            sparks.blend = CS.engine.EnumParticleBlend.ADDITIVE

            local shake = CS.ostrum.CameraShake()
            shake.duration = 0.3
            shake.noiseType = CS.ostrum.NoiseType.Perlin
            shake.moveExtents = V(0.2, 0.2, 0)
            CS.ostrum.CameraShakePlayer.Play(shake)

            local hero = SceneObject('Hero')
            local hand = SceneObject('Hand')
            hand.transform:SetParent(hero.transform)
            local map = hero:AddComponent(typeof(CS.ostrum.AttachPointMap))
            map.attach_points:Add(CS.ostrum.AttachPoint('hand', hand.transform))
            found = map:Get('hand').sceneObject.name

            local rig = SceneObject('Rig')
            rig:AddComponent(typeof(CS.engine.CameraTargetGroup))
            local follow = rig:AddComponent(typeof(CS.ostrum.CameraFollow))
            local targets = CS.System.Collections.Generic.List_Transform()
            targets:Add(hero.transform)
            targets:Add(hand.transform)
            follow:SetTargets(targets)
            members = follow.group.members.Count
            """);
        // Only effects, found and members are declared without local in the script, so only these
        // can be read here.
        var lua = LuaManager.instance.lua_for_tests;
        // Converted first, so the check does not depend on which numeric type the Lua bridge
        // returns.
        Assert.Equal(1L, Convert.ToInt64(lua["effects"]));
        Assert.Equal("Hand", lua["found"]);
        Assert.Equal(2L, Convert.ToInt64(lua["members"]));
        runtime_.Step(1, 0.1);
        var sparks = EffectManager.instance.activeEffects[0].effect!.GetComponent<ParticleSystem>()!;
        // The template's burst of 7 and the 3 added by the script both fire at time 0. Emission is
        // off, so the total is exactly 10.
        Assert.Equal(10, sparks.particleCount);
        Assert.Equal(EnumParticleBlend.ADDITIVE, sparks.blend);
        Assert.True(CameraView.main!.hasViewOverride);
        // The clock is now at 0.6 s, past both the 0.3 s shake and the effect's 0.5 s lifetime.
        // The effect leaves the list once Tick has run.
        runtime_.Step(5, 0.1);
        EffectManager.instance.Tick();
        Assert.Empty(EffectManager.instance.activeEffects);
        Assert.False(CameraView.main!.hasViewOverride);
        log_.AssertClean();
    }
}
