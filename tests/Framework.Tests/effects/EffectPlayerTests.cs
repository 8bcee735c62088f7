/*
 * Plays configured effects through EffectPlayer components and the EffectPlayerManager that finds
 * them by id. Model builds a hero with one player per configuration, and the tests then play, stop
 * and step the clock in quarter-second frames. Two modes matter throughout: a reusing player keeps
 * one instance in effectObj, while another makes a new instance per play that ends on its own. For
 * a reusing player, isPlaying and visibility are separate: the lifetime hides the instance, but
 * only a stop ends the playing state.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Effect players and their manager on a model, with pooled templates, on the manual clock.</summary>
public sealed class EffectPlayerTests : IDisposable
{
    private readonly EffectScene scene_ = new();
    /// <summary>
    /// Set by Model, so a test must call that before it reads the hand.
    /// </summary>
    private SceneObject hand_ = null!;

    public void Dispose() => scene_.Dispose();

    // A model whose "Fx" child carries the manager and one player per configuration (ids 1, 2, ...),
    // all playing the particle burst at the model's hand.
    private EffectPlayerManager Model(params Action<EffectPlayer>[] configs)
    {
        var model = new SceneObject("Hero");
        model.transform.position = new Vector3(10, 0, 0);
        hand_ = new SceneObject("Hand");
        hand_.transform.SetParent(model.transform);
        hand_.transform.localPosition = new Vector3(0, 1, 0);
        var fx = new SceneObject("Fx");
        fx.transform.SetParent(model.transform);
        // The object is inactive while its components are added and filled in, so they have their
        // ids and settings when it is switched on.
        fx.SetActive(false);
        for (var i = 0; i < configs.Length; i++)
        {
            var p = fx.AddComponent<EffectPlayer>();
            p.id = i + 1;
            p.playPos = hand_.transform;
            p.effectPath = "fx";
            p.effectAsset = "Spark";
            // Runs after the defaults, so a configuration can override any of them, the play
            // position and asset included.
            configs[i](p);
        }
        var manager = fx.AddComponent<EffectPlayerManager>();
        fx.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Looks at direct children only, by the name the pooled sparks carry here. An instance given
    /// back to the pool leaves the hand and so drops out of this list.
    /// </summary>
    private static List<SceneObject> Instances(Transform under)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < under.childCount; i++)
            if (under.GetChild(i).sceneObject.name == "fx/Spark") list.Add(under.GetChild(i).sceneObject);
        return list;
    }

    [Fact]
    public void PlayingAnEffectStopsItsExclusionsAfterItStarts()
    {
        // All three reuse their instance, so effectObj can still be inspected after a stop.
        var manager = Model(
            p => { p.isReuse = true; p.mutexIDs.Add(2); },
            p => p.isReuse = true,
            // It names itself: the stop after the play leaves it stopped.
            p => { p.isReuse = true; p.mutexIDs.Add(3); });
        manager.PlayEffect(2);
        var second = manager.GetEffectPlayer(2)!;
        Assert.True(second.isPlaying && second.effectObj!.activeSelf);

        manager.PlayEffect(1);
        Assert.True(manager.GetEffectPlayer(1)!.isPlaying);
        Assert.False(second.isPlaying);
        Assert.False(second.effectObj!.activeSelf);

        manager.PlayEffect(3);
        var third = manager.GetEffectPlayer(3)!;
        Assert.False(third.isPlaying);
        Assert.False(third.effectObj!.activeSelf);

        // Ids no player has do nothing.
        manager.PlayEffect(9);
        manager.StopEffect(9);
        manager.StopEffectForever(9);
        Assert.Null(manager.GetEffectPlayer(9));
        scene_.log.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReusedEffectPlayedAgainWhilePlayingRestartsOnlyWithReplay(bool replay)
    {
        var manager = Model(p =>
        {
            p.isReuse = true;
            p.enableReplay = replay;
            p.lifeTime = 1;
        });
        var player = manager.GetEffectPlayer(1)!;
        player.Play();
        var instance = player.effectObj!;
        var sparks = instance.GetComponent<ParticleSystem>()!;
        // Three frames bring the particles to 0.75 s of a 1 s lifetime, so the second play arrives
        // just before the end.
        scene_.Step(3);
        Assert.Equal(0.75f, sparks.time);

        player.Play();
        Assert.Same(instance, player.effectObj);
        Assert.Single(Instances(hand_.transform));
        scene_.Step();
        // With replay the particles start again from the top of their cycle, and so does the lifetime.
        Assert.Equal(replay ? 0.25f : 1f, sparks.time);
        // One frame later the first lifetime is over. Without replay the second play changed
        // nothing and the instance is hidden; with replay only 0.25 s of a new second has passed.
        Assert.Equal(replay, instance.activeSelf);
        // Three more frames complete the replayed second too, so both cases end hidden yet still
        // playing.
        scene_.Step(3);
        Assert.False(instance.activeSelf);
        Assert.True(player.isPlaying);
        scene_.log.AssertClean();
    }

    [Fact]
    public void AReusedEffectWhoseLifetimeEndedIsHiddenButStillPlaysUntilStopped()
    {
        var manager = Model(p =>
        {
            p.isReuse = true;
            p.lifeTime = 0.5f;
        });
        var player = manager.GetEffectPlayer(1)!;
        manager.PlayEffect(1);
        var instance = player.effectObj!;
        // Following the hand: under it, at the offset, unturned, at the player's scale.
        Assert.Same(hand_.transform, instance.transform.parent);
        // The model at (10, 0, 0) plus the hand at (0, 1, 0), with no offset set.
        Assert.Equal(new Vector3(10, 1, 0), instance.transform.position);
        scene_.Step(2);
        Assert.False(instance.activeSelf);
        Assert.True(player.isPlaying);

        // The player still counts as playing, so without replay this call does not bring the
        // hidden instance back.
        manager.PlayEffect(1);
        Assert.False(instance.activeSelf);

        // The stop clears the playing state, and the next play shows the same instance again with
        // a fresh burst and lifetime.
        manager.StopEffect(1);
        manager.PlayEffect(1);
        Assert.Same(instance, player.effectObj);
        Assert.True(instance.activeSelf);
        scene_.Step();
        Assert.Equal(5, instance.GetComponent<ParticleSystem>()!.particleCount);
        scene_.Step();
        Assert.False(instance.activeSelf);
        scene_.log.AssertClean();
    }

    [Fact]
    public void ANonReusedEffectPlayedThreeTimesMakesThreeInstancesEachEndingAfterItsLifetime()
    {
        // The plays start at 0, 0.25 and 0.5 s, so with a 1 s lifetime they end at 1, 1.25 and 1.5
        // s.
        var manager = Model(p => p.lifeTime = 1);
        var player = manager.GetEffectPlayer(1)!;
        player.Play();
        scene_.Step();
        player.Play();
        scene_.Step();
        player.Play();
        var instances = Instances(hand_.transform);
        Assert.Equal(3, instances.Count);

        // Stop does not touch instances made per play.
        player.Stop(false);
        Assert.All(instances, o => Assert.True(o.activeSelf));
        // The clock reaches 1 s here and 1.5 s after the next two frames. The list taken earlier
        // still holds the instances after they leave the hand.
        scene_.Step(2);
        // The first went back to its pool at 1 s; the others follow a frame apart.
        Assert.Equal(new[] { false, true, true }, instances.Select(o => o.activeSelf));
        Assert.NotSame(hand_.transform, instances[0].transform.parent);
        scene_.Step(2);
        Assert.All(instances, o => Assert.False(o.activeSelf));
        Assert.Empty(Instances(hand_.transform));
        scene_.log.AssertClean();
    }

    [Fact]
    public void AnEffectWithoutALifetimeStaysAndOneNotFromThePoolIsDestroyedAtItsEnd()
    {
        var manager = Model(
            p => p.lifeTime = 0,
            p =>
            {
                p.isPoolEffect = false;
                p.lifeTime = 0.5f;
                p.isFollow = false;
                p.offset = new Vector3(0, 0, 2);
                p.localScale = new Vector3(5, 5, 5);
                p.effectAsset = "Ring";
            });
        manager.PlayEffect(1);
        manager.PlayEffect(1);
        manager.PlayEffect(2);
        var ring = SceneObject.FindInScenes("Ring")!;
        // Not following: placed at the hand plus the offset in the world; the player's scale is for followers only.
        Assert.Null(ring.transform.parent);
        // The hand stands at (10, 1, 0) in the world, and the offset adds 2 along Z.
        Assert.Equal(new Vector3(10, 1, 2), ring.transform.position);
        Assert.Equal(Vector3.One, ring.transform.localScale);
        scene_.Step(40);
        Assert.Equal(2, Instances(hand_.transform).Count);
        // Without a pool to return to, the object is destroyed rather than hidden.
        Assert.True(ring.isDestroyed);
        scene_.log.AssertClean();
    }

    [Fact]
    public void StopForeverIsFinal()
    {
        var manager = Model(p => p.isReuse = true);
        var player = manager.GetEffectPlayer(1)!;
        manager.PlayEffect(1);
        manager.StopEffectForever(1);
        Assert.True(player.isStopForever);
        Assert.False(player.effectObj!.activeSelf);
        // An ordinary stop does not lift the final one, and neither the manager nor the player
        // itself can start the effect again.
        player.Stop(false);
        manager.PlayEffect(1);
        player.Play();
        Assert.True(player.isStopForever);
        Assert.False(player.isPlaying);
        Assert.False(player.effectObj!.activeSelf);
        scene_.log.AssertClean();
    }

    [Fact]
    public void CopiesCarryTheConfigurationAndFindThePlayPositionAtTheSamePath()
    {
        var manager = Model(
            p =>
            {
                p.desc = "sparks";
                p.mutexIDs.AddRange([2, 3]);
                p.offset = new Vector3(1, 2, 3);
                p.lifeTime = 2;
                p.isReuse = true;
            },
            p => p.playPos = p.transform);
        // The second player plays at the Fx object itself; for the copies the hand is a sibling, outside the path.
        var other = new SceneObject("Other");
        new SceneObject("Fx").transform.SetParent(other.transform);
        var helper = other.Find("Fx")!.AddComponent<EffectPlayerCopyHelper>();
        // A player already on the target must be removed by the copy, or its id 42 would show up
        // among the copied ids.
        var stale = helper.sceneObject.AddComponent<EffectPlayer>();
        stale.id = 42;
        helper.copyFrom = manager.sceneObject;
        helper.Copy();

        Assert.True(stale.isDestroyed);
        var copies = helper.sceneObject.GetComponents<EffectPlayer>();
        Assert.Equal(new[] { 1, 2 }, copies.Select(c => c.id));
        Assert.Equal(("sparks", 2f, true, new Vector3(1, 2, 3)), (copies[0].desc, copies[0].lifeTime, copies[0].isReuse, copies[0].offset));
        Assert.Equal(new[] { 2, 3 }, copies[0].mutexIDs);
        // The id list must be a separate one, or editing the copy would change the source player
        // too.
        Assert.NotSame(manager.GetEffectPlayer(1)!.mutexIDs, copies[0].mutexIDs);
        Assert.Same(helper.transform, copies[1].playPos);
        // The hand is not below the copied Fx object, so no path leads to it. The player is still
        // copied and counted in the total of 2, with a null position and a message.
        Assert.Null(copies[0].playPos);
        Assert.Equal(
            ["copy playPos failed! not find same playPos Hand on the gameObject Fx!", "copy complete, total copied 2"],
            scene_.log.messages);
    }
}
