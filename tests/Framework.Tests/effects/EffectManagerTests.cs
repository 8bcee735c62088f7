/*
 * Follows one-shot effects from PlayEffect, which takes an object from the pool and lists it in
 * activeEffects with an end time, to Tick or Clear, which hand it back. EffectScene supplies the
 * templates, resets the shared managers and moves the clock in quarter-second frames. The tests
 * call Tick themselves, so an effect's end shows only after that call.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>One-shot effects: placed from the pool, given back at their end time, all at once on a clear.</summary>
public sealed class EffectManagerTests : IDisposable
{
    private readonly EffectScene scene_ = new();

    public void Dispose() => scene_.Dispose();

    private static EffectManager Effects => EffectManager.instance;

    [Fact]
    public void AnEffectIsPlacedScaledAndTurnedAndItsParticlesPlay()
    {
        var template = ResourceManager.instance.LoadAsset<SceneObject>("fx", "Spark")!;
        // Switched off on the template, so finding it on below shows that PlayEffect turned it on
        // for the placed object.
        template.GetComponent<ParticleSystem>()!.playOnEnable = false;
        Effects.PlayEffect(new ABAsset("fx", "Spark"), new Vector3(1, 2, 3), new Vector3(1, 0, 0), null, 1, 2);
        var info = Assert.Single(Effects.activeEffects);
        var obj = info.effect!;
        Assert.Equal(new Vector3(1, 2, 3), obj.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), obj.transform.localScale);
        // The direction becomes the object's forward axis; a small tolerance absorbs rounding in
        // the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, obj.transform.forward) < 1e-5f);
        Assert.True(obj.GetComponent<ParticleSystem>()!.playOnEnable);
        Assert.Equal(1f, info.destroyTime);

        // Under a parent, and with no direction at all: no turn rather than a broken rotation.
        var holder = new SceneObject("Holder");
        holder.transform.position = new Vector3(0, 5, 0);
        // The position is given in world space: height 6 under a holder at height 5 becomes a
        // local height of 1.
        Effects.PlayEffect("fx", "Spark", new Vector3(0, 6, 0), Vector3.Zero, holder.transform, 1, 1);
        var second = Effects.activeEffects[1].effect!;
        Assert.Same(holder.transform, second.transform.parent);
        Assert.Equal(new Vector3(0, 1, 0), second.transform.localPosition);
        Assert.Equal(Quaternion.Identity, second.transform.rotation);
        scene_.log.AssertClean();
    }

    [Fact]
    public void TickGivesBackOnlyTheEffectsWhoseEndTimeHasCome()
    {
        Effects.PlayEffect("fx", "Spark", Vector3.Zero, Vector3.UnitZ, null, 1.0f, 1);
        Effects.PlayEffect("fx", "Ring", Vector3.Zero, Vector3.UnitZ, null, 2.0f, 1);
        var spark = Effects.activeEffects[0].effect!;
        var ring = Effects.activeEffects[1].effect!;
        // Six frames make 1.5 s, past the spark's end at 1 s but before the ring's at 2 s.
        scene_.Step(6);
        Assert.Equal(1.5f, scene_.time);
        Effects.Tick();
        Assert.Same(ring, Assert.Single(Effects.activeEffects).effect);
        Assert.False(spark.activeSelf);
        Assert.True(ring.activeSelf);

        // The pooled object and its info are taken again by the next effect.
        Effects.PlayEffect("fx", "Spark", Vector3.One, Vector3.UnitZ, null, 1, 1);
        Assert.Same(spark, Effects.activeEffects[1].effect);
        Assert.True(spark.activeSelf);
        // Its burst starts again from nothing.
        var sparks = spark.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, sparks.particleCount);
        scene_.Step();
        Assert.Equal(5, sparks.particleCount);
        // The clock now stands at 2 s, exactly the ring's end, and that is enough to end it. The
        // replayed spark started at 1.5 s and lasts until 2.5 s.
        scene_.Step();
        Effects.Tick();
        Assert.Same(spark, Assert.Single(Effects.activeEffects).effect);
        Assert.False(ring.activeSelf);
        scene_.log.AssertClean();
    }

    [Fact]
    public void ClearGivesBackEveryEffectAtOnce()
    {
        // A lifetime of 100 s ensures that only Clear can have ended these effects.
        for (var i = 0; i < 3; i++) Effects.PlayEffect("fx", "Spark", Vector3.Zero, Vector3.UnitZ, null, 100, 1);
        var objects = Effects.activeEffects.Select(e => e.effect!).ToList();
        Effects.Clear();
        Assert.Empty(Effects.activeEffects);
        Assert.All(objects, o => Assert.False(o.activeSelf));
        Effects.Tick();
        // A template that cannot be loaded logs an error and adds no entry to the active list.
        Effects.PlayEffect("fx", "Missing", Vector3.Zero, Vector3.UnitZ, null, 1, 1);
        Assert.Empty(Effects.activeEffects);
        Assert.Equal(["[Error]:not find asset abname=fx prefab_name=Missing"], scene_.log.errors);
    }
}
