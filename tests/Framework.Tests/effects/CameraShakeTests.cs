/*
 * Runs camera shakes frame by frame on a headless host and compares strength, noise, end time and
 * camera view with worked values. Most tests drive one shake by hand: Started sets it up and calls
 * OnStart, the host steps the clock, and OnUpdate applies the shake and returns its status. The
 * last two tests let CameraShakePlayer and a behavior tree make those calls. A recurring rule is
 * that the view override set while a shake runs must be gone once it succeeds or is stopped.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Camera shakes on the headless host's manual clock (tenths of a second): strength over time, pauses, finishing, and the view they set.</summary>
public sealed class CameraShakeTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// camera object is made.
    /// </summary>
    private readonly HeadlessHost host_ = new(frameDelta: 0.1) { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log_ = new();
    private readonly CameraView camera_;

    public CameraShakeTests()
    {
        camera_ = new SceneObject("Camera").AddComponent<CameraView>();
        camera_.transform.position = new Vector3(0, 0, 5);
    }

    public void Dispose()
    {
        // The log is checked before anything is torn down, so each test also fails on unexpected
        // log output.
        log_.AssertClean();
        log_.Dispose();
        host_.Dispose();
    }

    private static CameraShake Started(float duration, ShakeType type = ShakeType.EaseOut)
    {
        var shake = new CameraShake { duration = duration, shakeType = type, moveExtents = new Vector3(1, 2, 0) };
        shake.OnStart();
        return shake;
    }

    /// <summary>
    /// Ten frames are 1 s of 2 s, and progress is the sine of half a right angle, 0.70711. EaseIn
    /// uses that as its share, EaseOut uses 1 - 0.70711 = 0.29289, and EaseInOut agrees with
    /// EaseOut at this point. Constant ignores progress.
    /// </summary>
    [Theory]
    [InlineData(ShakeType.EaseOut, 0.29289f)]
    [InlineData(ShakeType.EaseIn, 0.70711f)]
    [InlineData(ShakeType.EaseInOut, 0.29289f)]
    [InlineData(ShakeType.Constant, 1f)]
    public void HalfWayThroughATwoSecondShakeTheStrengthFollowsItsEasedProgress(ShakeType type, float share)
    {
        var shake = Started(2, type);
        host_.Step(10);
        Assert.Equal(EnumTaskStatus.RUNNING, shake.OnUpdate());
        Assert.Equal(MathF.Sin(MathF.PI / 4), shake.progress, 4);
        var amplitude = shake.AdjustExtents(new Vector3(10, 20, 0), type);
        Assert.Equal(10 * share, amplitude.X, 3);
        Assert.Equal(20 * share, amplitude.Y, 3);
    }

    [Fact]
    public void TheNoiseAtAKnownTimeIsTheSineOrTheGradientNoiseOfTheSeededPoint()
    {
        var shake = Started(10, ShakeType.Constant);
        // Each axis is the sine of (time + its seed) * speed, times its extent. At a time of 0.3,
        // X is sin(0.6) = 0.565, Y is 2 * sin(2.6) = 1.031, and the turn is 30 * sin(4.6) = -29.8
        // degrees.
        shake.seed = new Vector3(0, 1, 2);
        shake.speed = 2;
        shake.rotateExtents = new Vector3(0, 0, 30);
        host_.Step(3);
        Assert.Equal(EnumTaskStatus.RUNNING, shake.OnUpdate());
        var t = (float)GameTime.time;
        var m = shake.ComputeMatrix();
        // The offset is read straight from the matrix, so the turn must not rotate it.
        Assert.Equal(1 * MathF.Sin(t * 2), m.Translation.X, 4);
        Assert.Equal(2 * MathF.Sin((t + 1) * 2), m.Translation.Y, 4);
        // The turn is about Z alone: where it takes the X axis gives its angle.
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        Assert.Equal(30 * MathF.Sin((t + 2) * 2), MathF.Atan2(x.Y, x.X) * MathEx.Rad2Deg, 2);

        shake.noiseType = NoiseType.Perlin;
        var p = new Vector3(t * 2, (t + 1) * 2, (t + 2) * 2);
        // Extents of one leave the noise unscaled. A sample of 0.5 means no movement, so 0.5 is
        // subtracted and the rest doubled.
        var noise = shake.ApplyNoise(p, new Vector3(1, 1, 1));
        Assert.Equal(2 * (PerlinNoise.Sample(p.X, p.X) - 0.5f), noise.X, 5);
        // On the lattice the gradient noise is still.
        Assert.Equal(Vector3.Zero, shake.ApplyNoise(new Vector3(3, 4, 5), new Vector3(1, 1, 1)));
    }

    [Fact]
    public void AShakeSetsTheCameraViewWhileItRunsAndResetsItAtTheEnd()
    {
        var shake = Started(0.5f);
        Assert.Same(camera_, shake.camera);
        Assert.Equal(EnumTaskStatus.RUNNING, shake.OnUpdate());
        Assert.True(camera_.hasViewOverride);
        // At 0.4 s of 0.5 s the shake still runs; one more frame reaches the end exactly, and that
        // already counts as done.
        host_.Step(4);
        Assert.Equal(EnumTaskStatus.RUNNING, shake.OnUpdate());
        Assert.False(shake.IsDone());
        host_.Step();
        Assert.True(shake.IsDone());
        Assert.Equal(EnumTaskStatus.SUCCESS, shake.OnUpdate());
        Assert.False(camera_.hasViewOverride);
    }

    /// <summary>
    /// Zero and -3 both end at once, unlike -1, which makes a loop in the tests further down. The
    /// NaN check covers the division by a zero duration.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void AShakeOfNoDurationEndsAtOnce(float duration)
    {
        var shake = Started(duration);
        Assert.True(shake.IsDone());
        Assert.Equal(EnumTaskStatus.SUCCESS, shake.OnUpdate());
        Assert.False(camera_.hasViewOverride);
        Assert.False(float.IsNaN(shake.progress));
    }

    [Fact]
    public void APausedShakeEndsAsMuchLaterAsItWasPaused()
    {
        // Only unpaused time counts: 0.5 s before the pause and 0.4 s after give 0.9 s, so the
        // next frame ends the shake, although 4 s have passed on the clock.
        var shake = Started(1);
        host_.Step(5);
        shake.OnPause(true);
        host_.Step(30);
        shake.OnPause(false);
        host_.Step(4);
        Assert.False(shake.IsDone());
        host_.Step();
        Assert.True(shake.IsDone());
    }

    [Fact]
    public void FinishFadesALoopOutOverASecondOrEndsItAtOnceAndLeavesAShortShakeAlone()
    {
        var loop = Started(-1);
        host_.Step(50);
        Assert.Equal(EnumTaskStatus.RUNNING, loop.OnUpdate());
        Assert.False(loop.IsDone());
        // The fade takes one second from this call, however long the loop has run. Five frames
        // later it is half over, where EaseOut leaves a strength of about 0.29, and after ten it
        // is done.
        loop.Finish(false);
        host_.Step(5);
        Assert.Equal(EnumTaskStatus.RUNNING, loop.OnUpdate());
        Assert.InRange(loop.AdjustExtents(Vector3.One, ShakeType.EaseOut).X, 0.2f, 0.4f);
        host_.Step(5);
        Assert.True(loop.IsDone());
        Assert.Equal(EnumTaskStatus.SUCCESS, loop.OnUpdate());

        var again = Started(-1);
        again.Finish(true);
        Assert.Equal(EnumTaskStatus.SUCCESS, again.OnUpdate());

        var quick = Started(0.5f);
        host_.Step(2);
        // With 0.3 s left the shake keeps its own end; a new one-second fade would leave it
        // running at the check below.
        quick.Finish(false);
        host_.Step(3);
        Assert.True(quick.IsDone());
        // The configured fields stay as set, so the shake starts as a loop again.
        Assert.Equal((-1f, ShakeType.EaseOut), (loop.duration, loop.shakeType));
    }

    [Fact]
    public void ThePlayerRunsAShakeToItsEndMovingWhatTheCameraDrawsMeanwhile()
    {
        var box = new SceneObject("Box").AddComponent<MeshRenderer>();
        box.primitive = EnumPrimitive.Cube;
        host_.Step();
        var still = host_.recorder.CallsOf("Box")[0].rect;

        var shake = CameraShakePlayer.Play(new CameraShake { duration = 1, shakeType = ShakeType.Constant, moveExtents = new Vector3(0.5f, 0.5f, 0), speed = 7 });
        var moved = false;
        for (var i = 0; i < 9; i++)
        {
            host_.Step();
            // Movement is gathered over all the frames because the noise can pass near zero in a
            // single one.
            moved |= host_.recorder.CallsOf("Box")[0].rect != still;
        }
        Assert.True(moved, "the shake never moved the picture");
        Assert.Single(SceneObject.FindInScenes("CameraShakePlayer")!.GetComponent<CameraShakePlayer>()!.shakes);
        // Nine frames were 0.9 s, so two more carry the shake past its 1 s, and the player must
        // drop it from its list.
        host_.Step(2);
        Assert.Empty(SceneObject.FindInScenes("CameraShakePlayer")!.GetComponent<CameraShakePlayer>()!.shakes);
        Assert.False(camera_.hasViewOverride);
        Assert.Equal(still, host_.recorder.CallsOf("Box")[0].rect);
        Assert.True(shake.IsDone());

        // Stopped early, the camera gets its own view back at once.
        var endless = CameraShakePlayer.Play(new CameraShake { duration = -1, moveExtents = Vector3.One });
        host_.Step();
        Assert.True(camera_.hasViewOverride);
        // No frame is stepped between the stop and the check, so Stop itself has to clear the
        // override.
        CameraShakePlayer.Stop(endless);
        Assert.False(camera_.hasViewOverride);
    }

    [Fact]
    public void InATreeTheShakeRunsAsAnActionAndAStoppedTreeGivesTheCameraItsViewBack()
    {
        var asset = BehaviorTreeAsset.FromJson("""
            { "root": { "type": "Sequence", "children": [
              { "type": "CameraShake", "duration": 0.5, "moveExtents": [0.3, 0.3, 0], "shakeType": "Constant" } ] } }
            """, "shake.tree.json", "Shake");
        var tree = new SceneObject("Director").AddComponent<BehaviorTree>();
        tree.asset = asset;
        tree.Play();
        host_.Step(3);
        Assert.True(tree.isRunning);
        Assert.True(camera_.hasViewOverride);
        host_.Step(3);
        Assert.Equal(EnumTaskStatus.SUCCESS, tree.status);
        Assert.False(camera_.hasViewOverride);

        // A finished tree can run again, and this time it is stopped after 0.2 s, so the cleanup
        // cannot come from the shake reaching its end.
        tree.Restart();
        host_.Step(2);
        Assert.True(camera_.hasViewOverride);
        tree.Stop();
        Assert.False(camera_.hasViewOverride);
    }
}
