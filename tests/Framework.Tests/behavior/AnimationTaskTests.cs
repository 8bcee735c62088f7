/*
 * Tests behavior tasks that start an animation and wait for it to end, either through an event
 * placed on the clip or by watching the animator's state. Model builds an object with an animator,
 * TaskTree.Run starts tasks on it, and stepping the manual clock moves both along. Both clips last
 * one second, so a transition given in seconds and one given as a fraction of the clip yield the
 * same numbers.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class AnimationTaskTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// The first transition names no source state and needs both the trigger and AnimID 1, which is
    /// why the tests play animID 1. Attack only leaves for Idle at its full length, so a wait that
    /// ends earlier still finds Attack current.
    /// </summary>
    private const string States = """
        { "parameters": [ { "name": "CastSkill", "type": "TRIGGER" }, { "name": "AnimID", "type": "INT" } ],
          "states": [ { "name": "Idle", "clip": "idle" }, { "name": "Attack", "clip": "attack" } ],
          "transitions": [
            { "to": "Attack", "conditions": [ { "parameter": "CastSkill" }, { "parameter": "AnimID", "mode": "EQUALS", "threshold": 1 } ] },
            { "from": "Attack", "to": "Idle", "exitTime": 1, "duration": 0.2 } ] }
        """;

    /// <summary>
    /// Makes a new clip set on each call, because WaitAnimationOver adds an event to the clip and
    /// changes its wrap mode.
    /// </summary>
    private static ClipAnimator Model(string name = "hero")
    {
        var owner = new SceneObject(name);
        var anim = owner.AddComponent<ClipAnimator>();
        anim.clipSet = new AnimClipSet { clips = { new AnimClip("idle", 1f, EnumAnimWrap.LOOP), new AnimClip("attack", 1f) } };
        anim.stateMachine = AnimStateMachineFile.Read(States, "hero.animstates.json", "Hero");
        return anim;
    }

    /// <summary>
    /// Children keep the order given, so PlayAnim comes before the wait that depends on it.
    /// </summary>
    private static SequenceTask Sequence(params BehaviorTask[] tasks)
    {
        var s = new SequenceTask();
        foreach (var t in tasks) s.AddChild(t);
        return s;
    }

    /// <summary>
    /// The event belongs at clip length less transition: 1 - 0.1 = 0.9 and 1 - 0.25 = 0.75. A
    /// transition of 2 does not fit into the clip, so an error is logged and the event lands at
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.9f, null)]
    [InlineData(true, 0.25f, 0.75f, null)]
    [InlineData(true, 2f, 0.5f, "attack transation duration is bigger than clip length.")]
    public void WaitAnimationOverEndsAtTheClipsEndLessItsTransition(bool fixedDuration, float transition, float eventTime, string? error)
    {
        var anim = Model();
        var tree = TaskTree.Run(anim.sceneObject, Sequence(
            new PlayAnim { animID = 1 },
            new WaitAnimationOver { animName = "attack", fixedDuration = fixedDuration, transationDuration = transition }));

        // The tree fires the trigger; the animator, which ticks first, takes it on the next frame.
        runtime_.Step(2, 0.05);
        var clip = anim.clipSet!.Find("attack")!;
        // Single also fails if the wait had added its event more than once.
        var end = Assert.Single(clip.events);
        Assert.Equal(("AnimEvent", "attackOver"), (end.functionName, end.stringParameter));
        Assert.Equal(eventTime, end.time, 4);
        Assert.Equal(EnumAnimWrap.HOLD_LAST, clip.wrapMode);
        Assert.Equal(error is null ? [] : [error], log_.errors);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Attack"));

        var frames = TaskTree.Ticks(runtime_, tree, 0.05);
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        // The relay heard the event in the frame the clip passed it, and the task ended on its next tick at the latest.
        Assert.InRange(anim.time, eventTime, eventTime + 0.1f + 1e-4f);
        // Model adds only the animator, so this component was put on the object during the run.
        Assert.NotNull(anim.sceneObject.GetComponent<ActionEventor>());
        Assert.True(frames > 1);
    }

    [Fact]
    public void WaitsWithoutTheirClipOrStateSayWhyAndWithoutAnAnimatorTheStateWaitFails()
    {
        var anim = Model();
        // A clip that cannot be found does not block the tree: the wait logs the name and succeeds
        // on its first tick.
        var tree = TaskTree.Run(anim.sceneObject, new WaitAnimationOver { animName = "Dance" });
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.Equal(["WaitAnimationOver Error: not find play anim Dance"], log_.errors);

        // The error lists are compared whole, so each part has to start from an empty log.
        log_.Clear();
        // Unlike the clip wait, this one is still running after its first tick and gives up on the
        // second.
        var stateTree = TaskTree.Run(Model("other").sceneObject, new WaitAnimatorStateOver { stateName = "Dance" });
        runtime_.Step();
        Assert.True(stateTree.isRunning);             // its start frame
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.SUCCESS, stateTree.status);
        Assert.Equal(["Error: The Animator does not have the state Dance on layer 0"], log_.errors);

        log_.Clear();
        var bare = new SceneObject("bare");
        // Without an animator the clip wait succeeds, while the sequence with the state wait below
        // fails; the closing AssertClean shows that neither logs anything.
        var bareWait = TaskTree.Run(bare, new WaitAnimationOver { animName = "attack" });
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.SUCCESS, bareWait.status);
        var bareState = TaskTree.Run(new SceneObject("bare2"), Sequence(new PlayAnim(), new WaitAnimatorStateOver { stateName = "Attack" }));
        runtime_.Step();
        Assert.Equal(EnumTaskStatus.FAILURE, bareState.status);
        log_.AssertClean();
    }

    /// <summary>
    /// The state has to play to 1 less the transition: 0.1 seconds leaves 0.9, and a fraction of
    /// 0.25 leaves 0.75.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 0.9f)]
    [InlineData(false, 0.25f, 0.75f)]
    public void WaitAnimatorStateOverEndsOnceTheStateHasPlayedToItsTransition(bool fixedDuration, float transition, float playedAtEnd)
    {
        var anim = Model();
        var tree = TaskTree.Run(anim.sceneObject, Sequence(
            new PlayAnim { animID = 1 },
            new WaitAnimatorStateOver { stateName = "Attack", fixedDuration = fixedDuration, transationDuration = transition }));
        var last = 0f;
        var n = 0;
        // The limit of 100 frames is five seconds of game time; a wait that never ends then fails
        // on its status instead of hanging the run.
        while (tree.isRunning && n++ < 100)
        {
            // Read before the step, so after the loop it holds the progress from one frame before
            // the task ended.
            last = anim.GetCurrentStateInfo(0).normalizedTime;
            runtime_.Step(1, 0.05);
        }
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        // The state had not yet reached its end less the transition a frame before the task ended.
        Assert.InRange(last, playedAtEnd - 0.05f - 1e-4f, playedAtEnd + 1e-4f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Attack"));
        log_.AssertClean();
    }
}
