/*
 * Flies an object with ParapolaLauncher on a runtime whose clock moves only when a test steps it.
 * Ball builds the launcher, applies its settings and runs one frame; a test then launches it,
 * steps the frames and checks position, arrival events and rotation. The launcher's own calc gives
 * the expected path. Arrival depends on isStopWhenArrive, isCheckArrive and arriveDistance, so the
 * tests vary these between stopping at the target and flying on.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>A launcher flying its object on scaled game time: arrival, stopping, turning along the path.</summary>
public sealed class ParapolaLauncherTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// Settings are applied before the first frame, so the component starts with them. That frame
    /// takes 0.1 s, which is why arrival times measured on GameTime include an extra 0.1.
    /// </summary>
    private ParapolaLauncher Ball(Vector3 at, Action<ParapolaLauncher>? setup = null)
    {
        var o = new SceneObject("Ball");
        o.transform.position = at;
        var launcher = o.AddComponent<ParapolaLauncher>();
        setup?.Invoke(launcher);
        runtime_.Step(1, 0.1);
        return launcher;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Ten units at 45° take about 1.43 s. In steps of 0.25 s the sixth frame, at 1.5 s, is the
    /// first past that, and the object must be put on the target itself rather than on the overshot
    /// point.
    /// </summary>
    [Fact]
    public void StoppingLauncherEndsExactlyOnTheTargetAndArrivesOnceIgnoringALaunchInFlight()
    {
        var ball = Ball(Vector3.Zero, l => l.arriveDistance = 0);
        var arrived = new List<double>();
        ball.onArrive.AddListener(() => arrived.Add(GameTime.time));
        var target = new Vector3(10, 0, 0);
        ball.Launch(target, 45f, -9.8f, 0f);
        var flight = ball.calc.arriveUseTime;
        runtime_.Step(1, 0.25);
        Near(ball.calc.GetPos(0.25f), ball.transform.position);

        // In flight: a second launch changes nothing.
        ball.Launch(new Vector3(-3, 0, 7), 30f, -20f, 1f);
        // Target, time and gravity are all compared, since a launch that was only partly ignored
        // would bend the running flight.
        Assert.Equal((target, flight, -9.8f), (ball.targetPos, ball.calc.arriveUseTime, ball.calc.g));

        runtime_.Step(9, 0.25);
        Assert.Equal(target, ball.transform.position);
        Assert.Equal([0.1 + 1.5], arrived);   // the first frame at or past the 1.43 s flight
        Assert.False(ball.isLaunched);
        Assert.True(ball.isArrived);

        // Idle again: a new launch is taken.
        ball.LaunchByHorSpeed(new Vector3(10, 0, 5), 5f);
        // The new flight starts where the last one ended, 5 units away at speed 5, hence 1 s.
        Assert.True(ball.isLaunched);
        Assert.Equal(1f, ball.calc.arriveUseTime);
        log_.AssertClean();
    }

    /// <summary>
    /// Nothing ends this flight but Stop. The 4 units at speed 2 take 2 s: seven frames reach 1.75
    /// s without arrival, then the frames at 2, 2.25 and 2.5 s raise it once each.
    /// </summary>
    [Fact]
    public void WithoutStoppingTheFlightGoesOnAndArrivalIsRaisedEveryFrameAfter()
    {
        var ball = Ball(Vector3.Zero, l => (l.isStopWhenArrive, l.isCheckArrive, l.arriveDistance) = (false, true, 0));
        var arrivals = 0;
        ball.onArrive.AddListener(() => arrivals++);
        // This sets gravity and acceleration for the following launch; the zero target is replaced
        // by the one passed to LaunchByHorSpeed.
        ball.SetLaunchParam(Vector3.Zero, -10f, 0f);
        ball.LaunchByHorSpeed(new Vector3(0, 0, 4), 2f);   // 2 s
        runtime_.Step(7, 0.25);
        Assert.Equal(0, arrivals);
        runtime_.Step(3, 0.25);
        Assert.Equal(3, arrivals);
        Assert.True(ball.transform.position.Z > 4, "the ball flies on past the target");
        Assert.True(ball.isLaunched);
        ball.Stop();
        var where = ball.transform.position;
        runtime_.Step(2, 0.25);
        Assert.Equal(where, ball.transform.position);
        Assert.Equal(3, arrivals);
    }

    /// <summary>
    /// The flight lasts 1 s and is stepped for 2 s, yet arrival is neither raised nor recorded,
    /// because both stopping and isCheckArrive are off.
    /// </summary>
    [Fact]
    public void ListenersAloneDoNotMakeItCheckArrival()
    {
        var ball = Ball(Vector3.Zero, l => l.isStopWhenArrive = false);
        var arrivals = 0;
        ball.onArrive.AddListener(() => arrivals++);
        ball.LaunchByHorSpeed(new Vector3(2, 0, 0), 2f);
        runtime_.Step(8, 0.25);
        Assert.Equal(0, arrivals);
        Assert.False(ball.isArrived);
        Assert.True(ball.transform.position.X > 2);
    }

    /// <summary>
    /// Twenty frames at a time scale of zero add nothing to the flight. After them one more frame
    /// makes 0.25 + 0.25 = 0.5 s flown, with no jump for the paused time.
    /// </summary>
    [Fact]
    public void PausedGameClockHoldsTheFlight()
    {
        var ball = Ball(Vector3.Zero);
        ball.LaunchByHorSpeed(new Vector3(10, 0, 0), 5f);
        runtime_.Step(1, 0.25);
        var at = ball.transform.position;
        runtime_.time.timeScale = 0;
        runtime_.Step(20, 0.1);
        Assert.Equal(at, ball.transform.position);
        runtime_.time.timeScale = 1;
        runtime_.Step(1, 0.25);
        Near(ball.calc.GetPos(0.5f), ball.transform.position);
    }

    /// <summary>
    /// The target is straight below, so the flight time is zero and the next frame puts the object
    /// there and raises arrival once. With no path to face, the rotation is tested for NaN.
    /// </summary>
    [Fact]
    public void TargetWithNoGroundBetweenIsReachedAtOnce()
    {
        var ball = Ball(new Vector3(1, 2, 3));
        var arrivals = 0;
        ball.onArrive.AddListener(() => arrivals++);
        ball.LaunchByHorSpeed(new Vector3(1, 0, 3), 4f);
        runtime_.Step(1, 1.0 / 60);
        Assert.Equal((new Vector3(1, 0, 3), 1, false), (ball.transform.position, arrivals, ball.isLaunched));
        Assert.False(float.IsNaN(ball.transform.rotation.X));
        log_.AssertClean();
    }

    /// <summary>
    /// The cases cover the nose (-Z) along the path, the object's up (+Y) along the path, and the
    /// launch rotation carried along with the path.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ObjectTurnsAlongItsPath(bool fromOriginal, bool up)
    {
        // Stopping is switched off so that arrival can't interfere with the rotation; the six
        // frames cover 1.5 s of the 2 s flight.
        var ball = Ball(Vector3.Zero, l => (l.isFromOriRotation, l.isRotateUp, l.isStopWhenArrive) = (fromOriginal, up, false));
        // A model whose nose is tilted up 30° at the launch.
        var own = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
        ball.transform.rotation = own;
        ball.LaunchByTime(new Vector3(0, 0, -10), 2f);
        var launch = ball.calc.GetLaunchVelocity();
        var last = ball.transform.position;
        for (var i = 0; i < 6; i++)
        {
            runtime_.Step(1, 0.25);
            var pos = ball.transform.position;
            // The direction is the step between two frames' positions, not the exact velocity at
            // that moment, and the rotation is expected to follow the same step.
            var dir = Vector3.Normalize(pos - last);
            last = pos;
            var r = ball.transform.rotation;
            if (fromOriginal)
            {
                // The nose turns as the path turns, keeping its tilt relative to the path.
                var expected = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, own), MathEx.FromToRotation(launch, dir));
                // The order matters: the launch rotation tilts the nose first, then the turn from
                // the launch velocity to the present direction is applied on top.
                Near(expected, Vector3.Transform(-Vector3.UnitZ, r));
            }
            else
            {
                Near(dir, Vector3.Transform(up ? Vector3.UnitY : -Vector3.UnitZ, r));
            }
        }
    }
}
