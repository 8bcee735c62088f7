/*
 * Plays animation clips on a ClipAnimator inside an engine runtime and checks which component
 * methods their events call, in what order, and where the playhead ends up. Most tests get their
 * object from Rig, which puts the animator, a one-clip set and a call-recording Receiver on the
 * same scene object. A test then steps frames of a fixed delta, or calls Advance directly, and
 * compares the recorded calls with the times passed. xUnit builds a new instance for each test, so
 * the runtime and the log tap are not shared between them.
 */
using engine;
using Xunit;

namespace tests;

public sealed class ClipAnimatorTests : IDisposable
{
    private readonly AnimLogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        // The runtime goes first, so the log tap is still in place while it shuts down.
        runtime_.Dispose();
        log_.Dispose();
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void AnimEvent(string name) => calls.Add("AnimEvent:" + name);
        public void Footstep() => calls.Add("Footstep");
        /// <summary>
        /// Private on purpose of the check: the animator has to find non-public methods too. It
        /// takes the whole event, so both time and text can be recorded.
        /// </summary>
        private void Hit(AnimClipEvent e) => calls.Add($"Hit@{e.time}:{e.stringParameter}");
        public void PlayEffect(int id) => calls.Add("PlayEffect:" + id);
        /// <summary>
        /// The invariant culture writes 0.25 with a point on any machine, which the expected text
        /// relies on.
        /// </summary>
        public void Slow(float factor) => calls.Add("Slow:" + factor.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class SecondReceiver : Component
    {
        public int count;
        public void Footstep() => count++;
    }

    private (ClipAnimator anim, Receiver receiver) Rig(AnimClip clip)
    {
        var so = new SceneObject("hero");
        var anim = so.AddComponent<ClipAnimator>();
        anim.clipSet = new AnimClipSet { clips = { clip } };
        var receiver = so.AddComponent<Receiver>();
        return (anim, receiver);
    }

    [Fact]
    public void OnceClipFiresItsEventsInOrderAndStopsAtTheEnd()
    {
        // The events are added at 1, 0 and 0.5, yet the calls are expected in order of time.
        var clip = new AnimClip("attack", 1f);
        clip.AddEvent(new AnimClipEvent(1f, "AnimEvent", "End"));
        clip.AddEvent(new AnimClipEvent(0f, "AnimEvent", "Begin"));
        clip.AddEvent(new AnimClipEvent(0.5f, "Hit", "sword"));
        var (anim, receiver) = Rig(clip);

        Assert.True(anim.Play("attack"));
        // Four frames reach 0.4, past the event at 0 but short of the one at 0.5; two more reach
        // 0.6.
        runtime_.Step(frames: 4, delta: 0.1);
        Assert.Equal(new[] { "AnimEvent:Begin" }, receiver.calls);
        runtime_.Step(frames: 2, delta: 0.1);
        Assert.Equal(new[] { "AnimEvent:Begin", "Hit@0.5:sword" }, receiver.calls);
        // Ten more frames would reach 1.6, but a clip that plays once is held at its length of 1.
        // The event lying exactly on the end must still fire, and only once.
        runtime_.Step(frames: 10, delta: 0.1);

        Assert.Equal(new[] { "AnimEvent:Begin", "Hit@0.5:sword", "AnimEvent:End" }, receiver.calls);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, anim.time);
        Assert.Equal(1f, anim.normalizedTime);
        log_.AssertClean();
    }

    [Fact]
    public void EventsOfAClipFileHandTheirIntegerNumberOrTextToTheMethodsThatAskForThem()
    {
        var clip = AnimClipFile.FromJson("""
            { "length": 1, "events": [
              { "time": 0.1, "functionName": "PlayEffect", "intParameter": 3 },
              { "time": 0.2, "functionName": "Slow", "floatParameter": 0.25 },
              { "time": 0.3, "functionName": "AnimEvent", "stringParameter": "Swing", "intParameter": 9 } ] }
            """, "Swing.anim.json", "Swing");
        // The last event carries a text and the integer 9; AnimEvent asks for a string, so the
        // text is passed and the 9 plays no part.
        var (anim, receiver) = Rig(clip);
        anim.Play(clip);
        runtime_.Step(frames: 5, delta: 0.1);
        Assert.Equal(new[] { "PlayEffect:3", "Slow:0.25", "AnimEvent:Swing" }, receiver.calls);
        log_.AssertClean();
    }

    [Fact]
    public void LoopingClipFiresOnceEveryCycleEvenInLongFrames()
    {
        var clip = new AnimClip("walk", 1f, EnumAnimWrap.LOOP);
        clip.AddEvent(new AnimClipEvent(0.25f, "Footstep"));
        var (anim, receiver) = Rig(clip);
        // Two components on one object have a Footstep method, and the event must reach both.
        var second = anim.sceneObject.AddComponent<SecondReceiver>();

        anim.Play("walk");
        runtime_.Step(frames: 30, delta: 0.1);   // three cycles
        Assert.Equal(3, receiver.calls.Count);
        Assert.Equal(3, second.count);

        // The total time goes from 3 to 5.5 and passes 3.25, 4.25 and 5.25, so three more calls
        // make six. The playhead wraps to about 0.5, checked as a range because the 0.1 steps add
        // up with rounding.
        anim.Advance(2.5f);                      // one call passing two and a half cycles
        Assert.Equal(6, receiver.calls.Count);
        Assert.True(anim.isPlaying);
        Assert.InRange(anim.time, 0.49f, 0.51f);
        log_.AssertClean();
    }

    [Fact]
    public void HoldingClipKeepsPlayingPastItsEnd()
    {
        var clip = new AnimClip("open", 1f, EnumAnimWrap.HOLD_LAST);
        // The event lies beyond the length of 1, so it can fire only if the playhead runs on past
        // the end: not yet at 1.4, but by 1.6.
        clip.AddEvent(new AnimClipEvent(1.5f, "AnimEvent", "OpenComplete"));
        var (anim, receiver) = Rig(clip);

        anim.Play(clip);
        runtime_.Step(frames: 14, delta: 0.1);
        Assert.Empty(receiver.calls);
        runtime_.Step(frames: 2, delta: 0.1);
        Assert.Equal(new[] { "AnimEvent:OpenComplete" }, receiver.calls);
        Assert.True(anim.isPlaying);
        log_.AssertClean();
    }

    [Fact]
    public void SpeedScalesTheAdvanceAndReplayStartsOver()
    {
        var clip = new AnimClip("spin", 2f);
        clip.AddEvent(new AnimClipEvent(0f, "Footstep"));
        var (anim, receiver) = Rig(clip);
        anim.speed = 2f;

        anim.Play("spin");
        // Five frames of 0.1 at speed 2 advance the clip by 1.0, half its length, so it is still
        // running when played again.
        runtime_.Step(frames: 5, delta: 0.1);
        Assert.InRange(anim.time, 0.99f, 1.01f);
        anim.Play("spin");
        runtime_.Step(delta: 0.1);

        Assert.Equal(new[] { "Footstep", "Footstep" }, receiver.calls);
        // An unknown name returns false and leaves the current clip as it was.
        Assert.False(anim.Play("missing"));
        Assert.Same(clip, anim.currentClip);
    }

    [Fact]
    public void DefaultClipPlaysWhenTheAnimatorStarts()
    {
        var clip = new AnimClip("idle", 1f, EnumAnimWrap.LOOP);
        var so = new SceneObject("npc");
        var anim = so.AddComponent<ClipAnimator>();
        anim.clipSet = new AnimClipSet { clips = { clip } };
        anim.defaultClip = "idle";

        // Nothing calls Play here. The set and the default name are assigned after AddComponent,
        // so the animator must look them up no earlier than this first step.
        runtime_.Step(delta: 0.1);

        Assert.Same(clip, anim.currentClip);
        Assert.True(anim.isPlaying);
    }

    private sealed class Throwing : Component
    {
        public void AnimEvent(string name) => throw new InvalidOperationException("boom " + name);
    }

    [Fact]
    public void EventWithoutReceiverOrWithAFailingOneIsLoggedAndPlayGoesOn()
    {
        var clip = new AnimClip("act", 1f);
        clip.AddEvent(new AnimClipEvent(0.1f, "Nobody"));
        clip.AddEvent(new AnimClipEvent(0.2f, "AnimEvent", "x"));
        var so = new SceneObject("mob");
        var anim = so.AddComponent<ClipAnimator>();
        so.AddComponent<Throwing>();
        // Playing by object rather than by name works without a clip set.
        anim.Play(clip);

        runtime_.Step(frames: 12, delta: 0.1);

        // Neither the missing method nor the exception stops the playhead, which still reaches the
        // end.
        Assert.False(anim.isPlaying);
        var entries = log_.entries;
        Assert.Equal(2, entries.Count);
        Assert.Equal((EnumLogLevel.ERROR, "animation event 'Nobody' of clip 'act' on 'mob' has no receiver"), entries[0]);
        Assert.Equal(EnumLogLevel.ERROR, entries[1].level);
        // The exception appears under its own type, not inside a reflection wrapper. Only the
        // start is compared, as the text may go on after the message.
        Assert.StartsWith("animation event 'AnimEvent' of clip 'act' on 'mob' failed: System.InvalidOperationException: boom x", entries[1].message);
    }
}
