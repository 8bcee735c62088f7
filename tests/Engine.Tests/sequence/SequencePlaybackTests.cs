/*
 * Plays sequences on a manual clock and compares what clips, controlled components and animated
 * objects did with an exact expected history. Recording clips write their callbacks to the shared
 * heard_ list, so a test can check order across clips as well as content. Play evaluates time 0 at
 * once, and each runtime step then advances the playhead by its delta. Steps of 0.25 are exact in
 * binary, so the playhead lands precisely on clip edges.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Playbacks of sequences on the manual clock: clip behaviours, control clips, animation tracks, wrap modes and jumps.</summary>
public sealed class SequencePlaybackTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly List<string> heard_ = new();

    /// <summary>
    /// The runtime goes first, so that anything it logs while shutting down still meets the
    /// capture.
    /// </summary>
    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private sealed class Probe : Component { }

    /// <summary>A custom track bound to a component.</summary>
    private sealed class ProbeTrack : SequenceTrack
    {
        /// <summary>
        /// Makes the director hand the behaviours a Probe rather than the bound scene object; Bound
        /// below relies on this.
        /// </summary>
        public override Type? bindingType => typeof(Probe);
    }

    /// <summary>
    /// Each CreateBehaviour call returns a new behaviour, but they share the caller's list, so
    /// callbacks of several clips and playbacks end up in one ordered history.
    /// </summary>
    private sealed class Recording(List<string> heard, string name) : SequenceClipAsset
    {
        public override SequenceClipBehaviour CreateBehaviour() => new Behaviour(heard, name);

        private sealed class Behaviour(List<string> heard, string name) : SequenceClipBehaviour
        {
            /// <summary>
            /// Gives the name of the object that holds the bound Probe, or "none" when the frame
            /// carries no Probe, as in tests that never call BindOutput.
            /// </summary>
            private static string Bound(in SequenceFrame f) => f.binding is Probe p ? p.sceneObject.name : "none";

            public override void OnPlay(in SequenceFrame f) => heard.Add($"{name} play {f.time:0.##} {Bound(f)}");
            public override void OnFrame(in SequenceFrame f) => heard.Add($"{name} frame {f.time:0.##}");
            public override void OnPause(in SequenceFrame f) => heard.Add($"{name} pause {f.time:0.##}");
            public override void OnStop() => heard.Add($"{name} stop");
        }
    }

    private SequenceDirector Director(params SequenceTrack[] tracks)
    {
        var director = new SceneObject("Cut").AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { name = "cut", tracks = tracks.ToList() };
        return director;
    }

    /// <summary>
    /// Clip a covers 0 to 1 and clip b covers 1 to 2, so they meet at 1 with no gap, and the
    /// sequence lasts 2.
    /// </summary>
    private ProbeTrack TwoClips() => new()
    {
        name = "Story",
        streamName = "StoryOut",
        clips = { new SequenceClip("a", new Recording(heard_, "a"), 0, 1), new SequenceClip("b", new Recording(heard_, "b"), 1, 1) },
    };

    [Fact]
    public void ClipsPlayRunTheirFramesAndPauseAsThePlayheadPassesAndAllStopAtTheEnd()
    {
        var director = Director(TwoClips());
        // The binding is found by stream name, not track name, and the returned 1 is the number of
        // tracks bound. The scene object is passed in, and the track's bindingType picks its
        // Probe.
        Assert.Equal(1, director.BindOutput("StoryOut", new SceneObject("Dialog").AddComponent<Probe>().sceneObject));
        var stops = 0;
        director.stopped += _ => stops++;

        director.Play();
        // Eight steps of 0.25 bring the playhead to exactly 2, the end of clip b.
        runtime_.Step(frames: 8, delta: 0.25);

        Assert.Equal(new[]
        {
            "a play 0 Dialog", "a frame 0", "a frame 0.25", "a frame 0.5", "a frame 0.75",
            // The clip that ends pauses before the next one plays.
            "a pause 1", "b play 0 Dialog", "b frame 0", "b frame 0.25", "b frame 0.5", "b frame 0.75",
            // The end of the sequence shows the last clip's last frame, then the playback stops.
            "b frame 1", "b pause 1", "a stop", "b stop",
        }, heard_);
        Assert.False(director.isPlaying);
        Assert.Equal(1, stops);
        log_.AssertClean();
    }

    [Fact]
    public void PausingJumpingAndPlayingAgainGiveFreshCallbacksAndEachPlaybackItsOwnBehaviours()
    {
        var director = Director(TwoClips());
        director.Play();
        runtime_.Step(delta: 0.25);
        director.Pause();
        runtime_.Step(frames: 3, delta: 0.25);
        Assert.Equal(0.25, director.time);
        director.Resume();
        // Pause and Resume act at once, without a step. Resuming plays the clip afresh at 0.25 and
        // shows that frame again, and the three steps taken while paused leave no trace.
        Assert.Equal(new[] { "a play 0 none", "a frame 0", "a frame 0.25", "a pause 0.25", "a play 0.25 none", "a frame 0.25" }, heard_);

        heard_.Clear();
        director.time = 1.5;
        director.time = 0.5;
        // Setting the time evaluates immediately. A clip that is jumped out of pauses at its
        // nearest edge: going to 1.5 pauses a at its end, 1, and going back to 0.5 pauses b at its
        // start, 0.
        Assert.Equal(new[] { "a pause 1", "b play 0.5 none", "b frame 0.5", "b pause 0", "a play 0.5 none", "a frame 0.5" }, heard_);

        heard_.Clear();
        director.Play();
        // Playing again first ends the running playback, which stops both behaviours although only
        // a was active, and then starts over from 0 with new ones.
        Assert.Equal(new[] { "a pause 0.5", "a stop", "b stop", "a play 0 none", "a frame 0" }, heard_);
    }

    [Fact]
    public void ALoopStartsTheClipsAgainAndAHoldStaysOnTheLastFrame()
    {
        var director = Director(new ProbeTrack { clips = { new SequenceClip("a", new Recording(heard_, "a"), 0, 1) } });
        director.wrapMode = EnumSequenceWrap.LOOP;
        director.Play();
        runtime_.Step(frames: 6, delta: 0.25);
        // The fourth step lands on the end at 1: it shows the last frame, pauses the clip and
        // starts it again at 0 within the same step. The two remaining steps give 0.25 and 0.5.
        Assert.Equal(new[] { "a play 0 none", "a frame 0", "a frame 0.25", "a frame 0.5", "a frame 0.75", "a frame 1", "a pause 1", "a play 0 none", "a frame 0", "a frame 0.25", "a frame 0.5" }, heard_);
        Assert.True(director.isPlaying);

        heard_.Clear();
        director.wrapMode = EnumSequenceWrap.HOLD;
        runtime_.Step(frames: 4, delta: 0.25);
        // The playhead goes on from 0.5, so the first step gives 0.75 and the next reaches the
        // end. After that the clip is evaluated at 1 on each step, without a pause, and the
        // director keeps playing.
        Assert.Equal(new[] { "a frame 0.75", "a frame 1", "a frame 1", "a frame 1" }, heard_);
        Assert.True(director.isPlaying);
        director.Stop();
        Assert.Equal("a stop", heard_[^1]);
    }

    private sealed class Controlled : Component, ISequenceControlled
    {
        public readonly List<string> heard = new();
        public void OnControlStart() => heard.Add("start");
        public void OnControlStop() => heard.Add("stop");
        public void SetControlTime(double time) => heard.Add($"time {time:0.##}");
    }

    [Fact]
    public void AControlClipDrivesTheEnabledControlledComponentsOfItsTarget()
    {
        var director = Director(new SequenceTrack("Controls")
        {
            clips =
            {
                new SequenceClip("attach", new SequenceControlClip { target = "Rig/Hand" }, 0.5f, 1),
                new SequenceClip("missing", new SequenceControlClip { target = "Nowhere" }, 0, 0.25f),
            },
        });
        var hand = new SceneObject("Hand");
        var rig = new SceneObject("Rig");
        rig.transform.SetParent(director.transform);
        hand.transform.SetParent(rig.transform);
        var on = hand.AddComponent<Controlled>();
        var off = hand.AddComponent<Controlled>();
        off.enabled = false;

        director.Play();
        runtime_.Step(frames: 8, delta: 0.25);

        // The clip runs from 0.5 to 1.5 and gets times local to itself, so sequence time 0.75
        // arrives as 0.25. The end of the sequence still delivers time 1 before the stop.
        Assert.Equal(new[] { "start", "time 0", "time 0.25", "time 0.5", "time 0.75", "time 1", "stop" }, on.heard);
        Assert.Empty(off.heard);
        // A target that can't be found gives a single error, not one per frame, and the other clip
        // still runs.
        Assert.Equal("control clip 'missing' of track 'Controls': no object 'Nowhere' under 'Cut'", Assert.Single(log_.errors));
    }

    [Fact]
    public void AnAnimationTrackPosesItsBoundAnimatorWithTheClipItHasNow()
    {
        // The clip is made with length 0 and takes its length from the curve, whose keys lie at 0
        // and 2 seconds; the six values are one position per key.
        var rise = new AnimClip("rise", 0);
        rise.AddCurve(new AnimCurve("", EnumAnimProperty.POSITION, EnumCurveInterpolation.LINEAR, [0, 2], [0, 0, 0, 0, 4, 0]));
        var slide = new AnimClip("slide", 0);
        slide.AddCurve(new AnimCurve("", EnumAnimProperty.POSITION, EnumCurveInterpolation.LINEAR, [0, 2], [0, 0, 0, 8, 0, 0]));
        var track = new SequenceAnimationTrack("Camera", "CameraOut") { clips = { new SequenceClip("move", rise, 1) } };
        var director = Director(track);
        var camera = new SceneObject("Camera");
        camera.AddComponent<ClipAnimator>();
        director.BindOutput("CameraOut", camera);

        director.Play();
        runtime_.Step(frames: 4, delta: 0.25);
        // After four steps the playhead is at 1, where the clip only begins, so the pose is its
        // first key.
        Assert.Equal(Vector3.Zero, camera.transform.localPosition);
        runtime_.Step(frames: 2, delta: 0.25);
        // At 1.5 the clip is 0.5 seconds in, a quarter of its 2 seconds, which gives a quarter of
        // the 4 units of height.
        Assert.Equal(new Vector3(0, 1, 0), camera.transform.localPosition);

        // Swapping the animation during playback needs no rebuild. At time 2 the new clip is 1
        // second in, halfway to x = 8, and the old clip's height is gone.
        track.FindClip("move")!.animation = slide;
        runtime_.Step(frames: 2, delta: 0.25);
        Assert.Equal(new Vector3(4, 0, 0), camera.transform.localPosition);
        Assert.Equal(3f, director.sequence!.duration);
        runtime_.Step(frames: 8, delta: 0.25);
        // The playhead has passed the end at 3, and the object keeps the final pose after the
        // playback stops.
        Assert.Equal(new Vector3(8, 0, 0), camera.transform.localPosition);
        Assert.False(director.isPlaying);
    }
}
