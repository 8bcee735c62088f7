/*
 * Runs effect, attach-point, hit-collection and rim-flash tasks on small scenes and checks the
 * tree's status, the objects the tasks switch and the text they log. Model builds the owner with
 * its attach points, Target builds something to hit, and TaskTree.Run plays the task on the owner;
 * frames then pass only when scene_ is stepped. A shared list belongs to the tree, so the
 * collecting cases first call Run, then assign storeList, and only then step the scene.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The tasks that play effects and use attach points, on a model with an effect manager and hit volumes.</summary>
public sealed class EffectTaskTests : IDisposable
{
    /// <summary>
    /// Holds the runtime and the captured log that a case works with; disposing it ends the scene
    /// after each case.
    /// </summary>
    private readonly EffectScene scene_ = new();

    public void Dispose() => scene_.Dispose();

    // A model whose attach points are "EFFECT_MANAGER" (a reused ring effect, id 1) and "Blade", a trigger volume in front.
    private SceneObject Model(bool withManager = true)
    {
        var model = new SceneObject("Hero");
        var fx = new SceneObject("Fx");
        fx.transform.SetParent(model.transform);
        if (withManager)
        {
            // The object stays off while the player gets its id, path and asset, so the manager is
            // switched on only when the player beside it is fully set up.
            fx.SetActive(false);
            var p = fx.AddComponent<EffectPlayer>();
            p.id = 1;
            p.isReuse = true;
            p.playPos = fx.transform;
            p.effectPath = "fx";
            p.effectAsset = "Ring";
            fx.AddComponent<EffectPlayerManager>();
            fx.SetActive(true);
        }
        var blade = new SceneObject("Blade");
        blade.transform.SetParent(model.transform);
        // With a size of 2 on each axis and a centre at z = 2, the volume reaches from z = 1 to z
        // = 3 and one unit to either side of the owner.
        blade.transform.localPosition = new Vector3(0, 0, 2);
        var volume = blade.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2, 2, 2);
        // The volume starts switched off, so a case that later finds it active knows that the task
        // did it.
        blade.SetActive(false);
        var map = model.AddComponent<AttachPointMap>();
        // The keys are what the tasks look up. "Fx" is reached only through "EFFECT_MANAGER",
        // while "Blade" has the same key and object name.
        map.attach_points.Add(new AttachPoint("EFFECT_MANAGER", fx.transform));
        map.attach_points.Add(new AttachPoint("Blade", blade.transform));
        return model;
    }

    private static SceneObject Target(string name, Vector3 at, string typeName = "Entity")
    {
        // The mark sits on the root and the collider on a child, so a hit has to be traced upwards
        // before it has a name or type. "Entity" is the type the collecting task accepts here;
        // another type makes a decoy.
        var root = new SceneObject(name);
        root.transform.position = at;
        root.AddComponent<Identify>().typeName = typeName;
        // The collider sits on a child: the nearest marked ancestor names the hit.
        var body = new SceneObject(name + "Body");
        body.transform.SetParent(root.transform);
        body.AddComponent<SphereCollider>().radius = 0.5f;
        return root;
    }

    /// <summary>
    /// Works only on an owner built by Model with its manager, since otherwise there is no player
    /// on "Fx" to return.
    /// </summary>
    private static EffectPlayer Ring(SceneObject model) => model.Find("Fx")!.GetComponent<EffectPlayer>()!;

    [Fact]
    public void AContinuingEffectWithoutDurationRunsUntilTheTreeStopsItAndStopsTheEffectThen()
    {
        var model = Model();
        // A duration of 0 means no time limit rather than an immediate end, so after twenty frames
        // both task and effect must still be going.
        var tree = TaskTree.Run(model, new PlayContinueEffect { effectID = 1, duration = 0 });
        scene_.Step(20);
        Assert.True(tree.isRunning);
        Assert.True(Ring(model).isPlaying);
        tree.Stop();
        Assert.False(Ring(model).isPlaying);

        // Run reuses the BehaviorTree already on the owner and replaces its root, so timed and
        // tree are the same component.
        var timed = TaskTree.Run(model, new PlayContinueEffect { effectID = 1, duration = 1 });
        // With a limit of 1 the tree ends by itself on the fourth frame, and the effect must end
        // with it without a call to Stop.
        Assert.Equal(4, TaskTree.Ticks(scene_.runtime, timed, EffectScene.Frame));
        Assert.False(Ring(model).isPlaying);

        // Play leaves it playing, unless it breaks off with the whole behaviour; stop stops it.
        var play = TaskTree.Run(model, new PlayEffect { effectID = 1 });
        scene_.Step();
        Assert.Equal(EnumTaskStatus.SUCCESS, play.status);
        Assert.True(Ring(model).isPlaying);
        TaskTree.Run(model, new StopEffect { effectID = 1 });
        scene_.Step();
        Assert.False(Ring(model).isPlaying);
        // With isBreak set, the effect is tied to the behaviour: the one-frame task is over after
        // this step, so the effect is off again, unlike the plain play above.
        TaskTree.Run(model, new PlayEffect { effectID = 1, isBreak = true });
        scene_.Step();
        Assert.False(Ring(model).isPlaying);
        scene_.log.AssertClean();
    }

    [Theory]
    [InlineData("map", "PlayEffect", "not find AttachPointMap on gameObject Hero")]
    [InlineData("key", "PlayEffect", "not find attach point by key NOPE on gameObject Hero")]
    [InlineData("manager", "PlayContinueEffect", "not find EffectPlayerManager on GameObject Fx")]
    [InlineData("manager", "StopEffect", null)]
    public void MissingEffectPiecesAreLoggedAndFailTheTask(string missing, string task, string? message)
    {
        // Each case takes away one link of the lookup: "map" gives a bare object without attach
        // points, "key" keeps the full model but asks for an unknown name, and "manager" leaves
        // "Fx" in place without its manager component.
        var model = missing == "map" ? new SceneObject("Hero") : Model(withManager: missing != "manager");
        EffectTask t = task switch
        {
            "PlayEffect" => new PlayEffect(),
            "StopEffect" => new StopEffect(),
            _ => new PlayContinueEffect(),
        };
        t.effectID = 1;
        // In the other cases the task keeps its default key, which leads to "Fx", as the object
        // named in the missing-manager message shows.
        if (missing == "key") t.effectPlayerMgrKey = "NOPE";
        var tree = TaskTree.Run(model, t);
        scene_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, tree.status);
        // A null message stands for an empty error log: StopEffect fails without a word when there
        // is no manager.
        Assert.Equal(message is null ? [] : [message], scene_.log.errors);
    }

    [Fact]
    public void SetAttachEnableSwitchesNamedPointsAndWarnsOfMissingOnes()
    {
        var model = Model();
        // One name exists and one does not. The missing "Tail" costs only a warning; "Blade" is
        // still switched on and the task succeeds.
        var tree = TaskTree.Run(model, new SetAttachEnable { enable = true, attachNames = ["Blade", "Tail"] });
        scene_.Step();
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.True(model.Find("Blade")!.activeSelf);
        Assert.Equal(["not find attach obj Tail"], scene_.log.warnings);
        // Without an AttachPointMap no name can be looked up at all, and that fails the task
        // instead of warning.
        var bare = TaskTree.Run(new SceneObject("Bare"), new SetAttachEnable { attachNames = ["Blade"] });
        scene_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, bare.status);
    }

    [Theory]
    [InlineData(false, new[] { "Goblin", "Orc" })]
    [InlineData(true, new[] { "Goblin", "Orc", "Goblin" })]
    public void CollectedTargetsAreTheMarkedOnesOncePerRunOrOncePerEntry(bool enableRepeat, string[] expected)
    {
        var model = Model();
        // Goblin and Orc both lie inside the volume and carry the accepted type. The Crate lies
        // inside too, but its type "Prop" keeps it out of both expected lists.
        var goblin = Target("Goblin", new Vector3(0, 0, 2));
        Target("Orc", new Vector3(0.5f, 0, 2.5f));
        Target("Crate", new Vector3(0, 0, 1.5f), typeName: "Prop");
        var task = new CollectCollideTarget { attachNames = ["Blade"], duration = 2f, enableRepeat = enableRepeat };
        var tree = TaskTree.Run(model, task);
        // The variable comes from the tree, which exists only after Run. No frame has been stepped
        // yet, so the list is in place before the first hit.
        task.storeList = tree.Variable<SharedSceneObjectList>("Hits");

        scene_.Step(2);
        Assert.True(model.Find("Blade")!.activeSelf);
        // Moving the goblin to z = 10 for one frame takes it out of the volume, which ends at z =
        // 3. Putting it back makes a second entry: ignored in the first case, listed again after
        // Orc in the second.
        goblin.transform.position = new Vector3(0, 0, 10);
        scene_.Step();
        goblin.transform.position = new Vector3(0, 0, 2);
        // The owner's own body counts only with enableSelf.
        model.AddComponent<Identify>().typeName = "Entity";
        // The owner's collider is centred at z = 1.5, inside its own volume, and marked "Entity",
        // so only the rule about the owner keeps "Hero" out of the list.
        model.AddComponent<SphereCollider>().center = new Vector3(0, 0, 1.5f);
        // Ticks gives -1 when the cap is reached, so a positive number shows that the collection
        // ended by its own duration.
        Assert.True(TaskTree.Ticks(scene_.runtime, tree, EffectScene.Frame) > 0);

        Assert.Equal(expected, tree.Variable<SharedSceneObjectList>("Hits").Value.Select(o => o.name));
        Assert.False(model.Find("Blade")!.activeSelf);
        // One message is logged for each stored entry and in the same order, so a repeated entry
        // is also logged twice.
        Assert.Equal(expected.Select(n => "damage target " + n), scene_.log.messages.Where(m => m.StartsWith("damage target")));
    }

    [Fact]
    public void ACollectionEndedEarlySwitchesItsVolumesOffAndAddsNoMore()
    {
        var model = Model();
        // The duration of 5 is far longer than the two frames stepped, so it is Stop that ends the
        // collection.
        var task = new CollectCollideTarget { attachNames = ["Blade"], duration = 5f };
        var tree = TaskTree.Run(model, task);
        task.storeList = tree.Variable<SharedSceneObjectList>("Hits");
        scene_.Step(2);
        tree.Stop();
        Assert.False(model.Find("Blade")!.activeSelf);

        // Switched on by something else, the volume's entries no longer reach the stopped task.
        model.Find("Blade")!.SetActive(true);
        // The goblin appears inside the volume only after the stop. A task still listening would
        // add it to the list, which has to stay empty.
        Target("Goblin", new Vector3(0, 0, 2));
        scene_.Step(2);
        Assert.Empty(tree.Variable<SharedSceneObjectList>("Hits").Value);
        scene_.log.AssertClean();
    }

    [Fact]
    public void PlayFresnelFlashesTheRimOrFailsWithoutOne()
    {
        var model = Model();
        var rim = model.AddComponent<FresnelAnim>();
        // Index 0 picks this colour, the only one in the list, and it must turn up as the target
        // colour.
        rim.colors.Add(ColorF.red);
        var tree = TaskTree.Run(model, new PlayFresnel { colorIndex = 0, duration = 0.5f });
        scene_.Step();
        // The task succeeds in its first frame while the rim is still running: it starts the flash
        // and does not wait for it to end.
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.True(rim.isRunning);
        Assert.Equal(ColorF.red, rim.targetColor);
        var bare = TaskTree.Run(new SceneObject("Bare"), new PlayFresnel());
        scene_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, bare.status);
    }
}
