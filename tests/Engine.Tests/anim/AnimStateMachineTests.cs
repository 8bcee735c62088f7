/*
 * Drives a ClipAnimator through a state machine read from JSON, with a manual clock so that time
 * moves only by the steps a test asks for. Rig joins clips, machine and event receiver on one
 * object; a test then sets parameters, steps the runtime and reads the current state, the next
 * state and the position. Parameters take effect at the next step, while PlayState and CrossFade
 * act at once. The position on X tells which clips are playing and in what mix.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

public sealed class AnimStateMachineTests : IDisposable
{
    /// <summary>
    /// The field must have the type AnimLogTap: its AssertClean hides the inherited method and does
    /// not override it, so a call through LogCapture would run the looser check.
    /// </summary>
    private readonly AnimLogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> events = new();
        /// <summary>
        /// The clip event finds this method by its name and passes its text, so renaming the method
        /// means changing the event in Rig as well.
        /// </summary>
        public void AnimEvent(string name) => events.Add(name);
    }

    /// <summary>
    /// The first two transitions can start from any state, and a missing "from" means the same as
    /// "*". Both wait for the same trigger, and AnimID chooses between them. A condition without a
    /// mode tests that the trigger is set, and a transition without a duration switches at once.
    /// </summary>
    private const string Machine = """
        { "defaultState": "Idle",
          "parameters": [ { "name": "CastSkill", "type": "TRIGGER" }, { "name": "AnimID", "type": "INT" } ],
          "states": [ { "name": "Idle", "clip": "idle" }, { "name": "Attack", "clip": "attack" }, { "name": "Spin", "clip": "spin", "speed": 2 } ],
          "transitions": [
            { "from": "*", "to": "Attack", "duration": 0.2, "conditions": [ { "parameter": "CastSkill" }, { "parameter": "AnimID", "mode": "EQUALS", "threshold": 1 } ] },
            { "to": "Spin", "conditions": [ { "parameter": "CastSkill" }, { "parameter": "AnimID", "mode": "EQUALS", "threshold": 2 } ] },
            { "from": "Attack", "to": "Idle", "exitTime": 1, "duration": 0.1 },
            { "from": "Spin", "to": "Idle", "exitTime": 1 } ] }
        """;

    // Idle holds x at 0, attack moves x from 10 to 20 over a second, spin lasts a second.
    private static AnimClip Clip(string name, float length, float x0, float x1, EnumAnimWrap wrap = EnumAnimWrap.ONCE)
    {
        var clip = new AnimClip(name, length, wrap);
        // The empty path makes the curve move the animator's own object.
        clip.AddCurve(new AnimCurve("", EnumAnimProperty.POSITION, EnumCurveInterpolation.LINEAR, [0, length], [x0, 0, 0, x1, 0, 0]));
        return clip;
    }

    /// <summary>
    /// The states refer to clips by name, so each clip name in the machine must be in the clip set.
    /// Only idle loops; attack and spin end, which lets their exit transitions fire.
    /// </summary>
    private (ClipAnimator anim, Receiver receiver) Rig()
    {
        var so = new SceneObject("hero");
        var anim = so.AddComponent<ClipAnimator>();
        var attack = Clip("attack", 1f, 10, 20);
        attack.AddEvent(new AnimClipEvent(0.5f, "AnimEvent", "Hit"));
        anim.clipSet = new AnimClipSet { clips = { Clip("idle", 1f, 0, 0, EnumAnimWrap.LOOP), attack, Clip("spin", 1f, 0, 0) } };
        anim.stateMachine = AnimStateMachineFile.Read(Machine, "hero.animstates.json", "Hero");
        return (anim, so.AddComponent<Receiver>());
    }

    [Fact]
    public void ATriggerAndIntegerCrossFadeIntoTheirStateAndTheClipsEndLeadsBack()
    {
        var (anim, receiver) = Rig();
        runtime_.Step(3, 0.1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(anim.IsInTransition(0));

        anim.SetTrigger("CastSkill");
        anim.SetInteger("AnimID", 1);
        runtime_.Step(1, 0.1);
        // Half way through the fade: the state being left is still current, the pose is half of each.
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetNextStateInfo(0).IsName("Attack"));
        // Attack has run 0.1 s and stands at 11, idle at 0; half of each gives 5.5.
        Assert.InRange(anim.transform.localPosition.X, 5.4f, 5.6f);
        runtime_.Step(1, 0.1);

        var info = anim.GetCurrentStateInfo(0);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(ClipAnimator.StringToHash("Attack"), info.nameHash);
        Assert.Equal(1f, info.length);
        // Attack's time includes the fade: two steps of 0.1 s in a clip of 1 s give 0.2, and X is
        // 10 + 0.2 * 10 = 12.
        Assert.InRange(info.normalizedTime, 0.19f, 0.21f);
        Assert.InRange(anim.transform.localPosition.X, 11.9f, 12.1f);
        Assert.False(anim.GetCurrentStateInfo(0).IsName("Idle"));

        // The trigger was used up: the attack plays on to its end, fires its event, and fades back.
        runtime_.Step(8, 0.1);
        // Eight more steps bring attack to its end at 1 s, past the event at 0.5 s. AnimID is
        // still 1, so a trigger left set would start the attack again.
        Assert.Equal(["Hit"], receiver.events);
        Assert.True(anim.GetCurrentStateInfo(0).normalizedTime >= 1f);
        // The first two steps after the end cover the fade of 0.1 s back to idle, during which the
        // event must not fire again.
        runtime_.Step(2, 0.1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, anim.transform.localPosition.X, 3);
        Assert.Equal(["Hit"], receiver.events);
        log_.AssertClean();
    }

    [Fact]
    public void AnInstantTransitionEntersAtOnceAndStateSpeedScalesTime()
    {
        var (anim, _) = Rig();
        runtime_.Step(1, 0.1);
        anim.SetInteger("AnimID", 2);
        anim.SetTrigger("CastSkill");
        runtime_.Step(1, 0.1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Spin"));
        Assert.False(anim.IsInTransition(0));
        // Spin plays at speed 2, so one step of 0.1 s covers 0.2 of its 1 s clip.
        Assert.InRange(anim.GetCurrentStateInfo(0).normalizedTime, 0.19f, 0.21f);
        // At 0.2 per step the clip passes its end within these five steps and goes back to idle
        // without a fade.
        runtime_.Step(5, 0.1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));

        Assert.True(anim.CrossFade("Attack", 0.5f));
        Assert.True(anim.IsInTransition(0));
        // Playing a state directly drops the fade that CrossFade has just begun. An unknown name
        // returns false, and the clean log at the end shows that this is not logged.
        Assert.True(anim.PlayState("Spin"));
        Assert.False(anim.IsInTransition(0));
        Assert.False(anim.PlayState("Dance"));
        Assert.True(anim.HasState(0, ClipAnimator.StringToHash("Spin")));
        Assert.False(anim.HasState(0, ClipAnimator.StringToHash("Dance")));
        log_.AssertClean();
    }

    /// <summary>
    /// An omitted "from" appears as * in the messages. In the INT case no mode is given, so the
    /// condition falls back to IF, which an integer cannot satisfy; a misspelt field is refused and
    /// not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "m.animstates.json: there is no state")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "a" } ], "transitions": [ { "to": "B" } ] }""", "m.animstates.json: transition * -> B: 'B' is not a state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "Go" } ] } ] }""", "m.animstates.json: transition * -> A: 'Go' is not a parameter")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "INT" } ], "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "N" } ] } ] }""", "m.animstates.json: transition * -> A: a INT parameter cannot be tested with IF")]
    [InlineData("""{ "states": [ { "name": "A", "clipp": "a" } ] }""", "m.animstates.json: AnimState has no field 'clipp'")]
    [InlineData("""{ "defaultState": "Z", "states": [ { "name": "A" } ] }""", "m.animstates.json: default state 'Z' is not a state")]
    public void BadMachinesFailToLoadSayingWhy(string json, string message)
    {
        // The JSON is passed as text; the file name serves as the prefix of the message, and no
        // such file has to exist.
        var e = Assert.Throws<FormatException>(() => AnimStateMachineFile.Read(json, "m.animstates.json", "M"));
        Assert.Equal(message, e.Message);
    }
}
