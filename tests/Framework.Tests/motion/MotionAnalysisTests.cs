using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Ground and stop checks on scaled game time, and the recent speed from position samples.</summary>
public sealed class MotionAnalysisTests : IDisposable
{
    private const int GroundLayer = 8;
    private const int GroundMask = 1 << GroundLayer;

    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public MotionAnalysisTests() => runtime_.Step(1, 0.1);

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    // Ground that counts the rays cast at it and is never hit.
    private sealed class CountingGround : Collider
    {
        public int casts;

        public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
        {
            casts++;
            hit = default;
            return false;
        }
    }

    private static PlaneCollider Ground(float y, int layer = GroundLayer)
    {
        var o = new SceneObject("Ground") { layer = layer };
        o.transform.position = new Vector3(0, y, 0);
        o.transform.localScale = new Vector3(100, 1, 100);
        return o.AddComponent<PlaneCollider>();
    }

    private static SceneObject Ball(float y)
    {
        var o = new SceneObject("Ball");
        o.transform.position = new Vector3(1, y, 2);
        return o;
    }

    [Fact]
    public void ObjectJustAboveTheGroundLandsInsideStartCheck()
    {
        Ground(0);
        var checker = new OnGroundChecker();
        var landed = 0;
        checker.onGround = () => landed++;
        checker.StartCheck(0, Ball(0.15f), GroundMask, 0.2f, 0.1f);
        Assert.Equal((1, true), (landed, checker.isOnGround));
        runtime_.Step(10, 0.05);
        checker.Tick();
        Assert.Equal(1, landed);
        log_.AssertClean();
    }

    [Fact]
    public void CheckerTestsAtItsIntervalAndReportsOnceTheObjectComesDown()
    {
        Ground(0);
        var counter = new SceneObject("Counter") { layer = GroundLayer }.AddComponent<CountingGround>();
        var ball = Ball(0.5f);
        var checker = new OnGroundChecker();
        var landed = new List<double>();
        checker.onGround = () => landed.Add(Math.Round(GameTime.time, 3));
        checker.StartCheck(0, ball, GroundMask, 0.2f, 0.1f);
        Assert.Equal(1, counter.casts);

        // Frames of 0.03 s up to 1.12: the ten tests due at 0.2, 0.3 … 1.1, none of them landing.
        for (var i = 0; i < 34; i++)
        {
            runtime_.Step(1, 0.03);
            checker.Tick();
        }
        Assert.Equal(11, counter.casts);
        Assert.Empty(landed);
        Assert.False(checker.isOnGround);

        // Down within the height just after a test: reported at the next test only.
        ball.transform.position = new Vector3(1, 0.19f, 2);
        for (var i = 0; i < 4; i++)
        {
            runtime_.Step(1, 0.03);
            checker.Tick();
        }
        Assert.Equal([1.21], landed);   // the test due at 1.2 runs in the frame after it, at 1.21
        Assert.True(checker.isOnGround);
        runtime_.Step(10, 0.03);
        checker.Tick();
        Assert.Single(landed);
        log_.AssertClean();
    }

    [Fact]
    public void HeightOfNothingCountsAsATenthAndOtherLayersAreNotGround()
    {
        Ground(0, layer: 3);
        var checker = new OnGroundChecker();
        var landed = 0;
        checker.onGround = () => landed++;
        checker.StartCheck(0, Ball(0.01f), GroundMask, 0.2f, 0.1f);
        Assert.Equal((0, false), (landed, checker.isOnGround));

        Ground(0);
        checker.StartCheck(0, Ball(0.15f), GroundMask, 0f, 0.1f);
        Assert.Equal((0, 0.1f), (landed, checker.onGroundHeight));
        checker.StartCheck(0, Ball(0.08f), GroundMask, -1f, 0.1f);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void DelayedStartTestsFirstWhenTheDelayIsOver()
    {
        Ground(0);
        var checker = new OnGroundChecker();
        var landed = 0;
        checker.onGround = () => landed++;
        checker.StartCheck(0.5f, Ball(0.1f), GroundMask, 0.2f, 0.1f);
        Assert.Equal(0, landed);
        for (var i = 0; i < 4; i++)
        {
            runtime_.Step(1, 0.12);
            checker.Tick();
        }
        Assert.Equal(0, landed);   // 0.48 s: not yet due
        runtime_.Step(1, 0.12);
        checker.Tick();
        Assert.Equal(1, landed);
    }

    [Fact]
    public void CheckersThatWereNeverStartedOrWereStoppedStayQuiet()
    {
        Ground(0);
        var ground = new OnGroundChecker { onGround = () => Assert.Fail("no landing expected") };
        var stop = new StopChecker { onStop = () => Assert.Fail("no stop expected") };
        ground.Tick();
        stop.Tick();
        Assert.True(ground.isOnGround);
        Assert.True(stop.isStoped);

        var ball = Ball(5);
        ground.StartCheck(0, ball, GroundMask, 0.2f, 0.1f);
        stop.StartCheck(ball, 0.1f, 0.5f);
        ground.Stop();
        stop.StopCheck();
        ball.transform.position = new Vector3(1, 0, 2);
        runtime_.Step(20, 0.1);
        ground.Tick();
        stop.Tick();
        Assert.True(ground.isOnGround);
        Assert.True(stop.isStoped);

        // Declared landed by hand: reported at once, and watching ends.
        var told = 0;
        ground.onGround = () => told++;
        ground.StartCheck(1, ball, GroundMask, 0.2f, 0.1f);
        ground.OnGround();
        Assert.Equal((1, true), (told, ground.isOnGround));
    }

    [Fact]
    public void StopIsReportedOnceAfterTheIntervalWithinTheDistanceAndMovementRestartsTheWait()
    {
        var ball = Ball(0);
        var checker = new StopChecker();
        var stopped = new List<double>();
        checker.onStop = () => stopped.Add(Math.Round(GameTime.time, 3));
        checker.StartCheck(ball, 0.1f, 0.5f);   // at 0.1
        void Frame(float dx)
        {
            ball.transform.position += new Vector3(dx, 0, 0);
            runtime_.Step(1, 0.1);
            checker.Tick();
        }

        // Creeping 0.03 a frame: after four frames it is 0.12 from where it last moved, which restarts the wait.
        for (var i = 0; i < 4; i++) Frame(0.03f);
        Assert.Empty(stopped);
        // Still from 0.5 on: more than half a second later, at 1.1, it has stopped.
        for (var i = 0; i < 5; i++) Frame(0);
        Assert.Empty(stopped);
        Frame(0.05f);
        Assert.Equal([1.1], stopped);
        Assert.True(checker.isStoped);
        Frame(5);
        Assert.Single(stopped);

        // A distance of nothing counts as a tenth.
        checker.StartCheck(ball, 0, 0.5f);
        Assert.Equal(0.1f, checker.stopDistance);
    }

    [Fact]
    public void RecentSpeedCoversTheSamplesInsideTheWindow()
    {
        var speed = new RecentSpeedAnalyser(0.25f);
        Assert.Equal(0f, speed.CalcRecentSpeed());
        speed.SaveStepInfo(new Vector3(0, 0, 0), 0f);
        Assert.Equal((0f, false, 1), (speed.CalcRecentSpeed(), speed.IsAnalyseValid(), speed.recentDataCount));
        speed.SaveStepInfo(new Vector3(1, 0, 0), 0.125f);
        speed.SaveStepInfo(new Vector3(2, 0, 0), 0.25f);
        Assert.Equal(3, speed.recentDataCount);
        Assert.Equal(2f / 0.25f, speed.CalcRecentSpeed());
        speed.SaveStepInfo(new Vector3(3, 0, 0), 0.375f);
        // The first sample has left the window; the second's distance, measured from it, still counts.
        Assert.Equal(3, speed.recentDataCount);
        Assert.Equal(12f, speed.CalcRecentSpeed());
        Assert.True(speed.IsAnalyseValid());

        // After a pause longer than the window the first new sample has no distance.
        speed.SaveStepInfo(new Vector3(10, 0, 0), 2f);
        speed.SaveStepInfo(new Vector3(10, 0, 1), 2.2f);
        Assert.Equal(2, speed.recentDataCount);
        Assert.Equal(5f, speed.CalcRecentSpeed(), 4);

        speed.Clear();
        Assert.Equal(0, speed.recentDataCount);
        speed.SaveStepInfo(Vector3.Zero, 3f);
        speed.SaveStepInfo(Vector3.One, 3f);
        Assert.Equal(0f, speed.CalcRecentSpeed());   // no time between them
    }
}
