/*
 * Checks how ParapolaCalc solves a launch from a start to a target when given the flight time, the
 * angle or the horizontal speed. Each solution leaves horizVelocity, vertVelocity and
 * arriveUseTime on the calculator, and GetPos and GetLaunchVelocity read the flight back from
 * them, so a launch has to come first. Vertical targets, zero distances and unreachable ones are
 * covered too. The last test draws a flight through a headless host, while log_ catches what the
 * calculator reports.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Launch solutions by time, angle and horizontal speed, and positions along the flight.</summary>
public sealed class ParapolaCalcTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public void Dispose() => log_.Dispose();

    /// <summary>
    /// Positions are compared by distance because float rounding differs along the flight; callers
    /// widen the tolerance where a square root or tangent is involved.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The climb speed makes up for gravity over the flight: 9.8 × 2 / 2 = 9.8. Half way, at 1 s,
    /// the height is 9.8 - 4.9 = 4.9.
    /// </summary>
    [Fact]
    public void ByTimeSolvesBothSpeedsAndFliesThroughTheApex()
    {
        var calc = new ParapolaCalc(-9.8f);
        calc.LaunchByTime(Vector3.Zero, new Vector3(10, 0, 0), 2f);
        Assert.Equal((5f, 9.8f, 2f), (calc.horizVelocity, calc.vertVelocity, calc.arriveUseTime));
        Near(new Vector3(5, 4.9f, 0), calc.GetPos(1));
        Near(new Vector3(10, 0, 0), calc.GetPos(2));
        Near(new Vector3(5, 9.8f, 0), calc.GetLaunchVelocity());
    }

    /// <summary>
    /// The offset (6, 8) is 10 units of ground. At 45° the time is √(2 × 10 / 9.8), about 1.43 s,
    /// so both speeds come to 7.
    /// </summary>
    [Fact]
    public void ByAngleLaunchesAtThatElevationAlongTheGroundDirection()
    {
        var calc = new ParapolaCalc(-9.8f);
        Assert.Equal(45f, calc.launchAngle);
        calc.Launch(new Vector3(1, 0, 2), new Vector3(1 + 6, 0, 2 + 8), 45f);
        Assert.Equal(MathF.Sqrt(20f / 9.8f), calc.arriveUseTime, 4);
        Assert.Equal(7.0f, calc.horizVelocity, 3);
        Assert.Equal(calc.horizVelocity, calc.vertVelocity, 4);
        // The ground direction is (0.6, 0.8): the flight ends on the target.
        Near(new Vector3(7, 0, 10), calc.GetPos(calc.arriveUseTime), 1e-3f);
        Near(new Vector3(0.6f * 7f, 7f, 0.8f * 7f), calc.GetLaunchVelocity(), 1e-2f);

        // A steeper launch to a higher target still lands on it.
        calc.Launch(Vector3.Zero, new Vector3(4, 3, 0), 60f);
        Near(new Vector3(4, 3, 0), calc.GetPos(calc.arriveUseTime), 1e-3f);
    }

    /// <summary>
    /// Ground distance and speed fix the time first, and the climb follows from it as rise / time +
    /// time × 4.9. With a rise of 1 and a time of 2 s that is 0.5 + 9.8 = 10.3.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 2f)]    // no horizontal acceleration: d / v
    [InlineData(2f, -1f, 1.5f, 1f)]  // braking: the earlier of 1 and 3
    [InlineData(1f, 2f, 2f, 1f)]     // accelerating
    public void ByHorizontalSpeedTakesTheEarliestTime(float speed, float accel, float distance, float time)
    {
        var calc = new ParapolaCalc(-9.8f) { horizAccel = accel };
        calc.LaunchByHorSpeed(Vector3.Zero, new Vector3(0, 1, distance), speed);
        Assert.Equal(time, calc.arriveUseTime, 5);
        Assert.Equal(speed, calc.horizVelocity);
        Assert.Equal(1f / time + time * 4.9f, calc.vertVelocity, 4);
        Near(new Vector3(0, 1, distance), calc.GetPos(time));
        log_.AssertClean();
    }

    /// <summary>
    /// Braking at 1 from speed 2 stops after 2 units, short of 10. The calculator logs an error
    /// instead of throwing, and takes the time without acceleration, 10 / 2 = 5.
    /// </summary>
    [Fact]
    public void BrakingTooStrongToReachIsLoggedAndTheFlightIgnoresIt()
    {
        var calc = new ParapolaCalc(-9.8f) { horizAccel = -1f };
        calc.LaunchByHorSpeed(Vector3.Zero, new Vector3(10, 0, 0), 2f);
        Assert.Equal(5f, calc.arriveUseTime);
        Assert.Equal(EnumLogLevel.ERROR, Assert.Single(log_.lines).level);
        Assert.Equal("horAccel is invalid, can't arrive target target pos", Assert.Single(log_.errors));
    }

    /// <summary>
    /// With no ground to cover there is no ground direction to normalize, so the horizontal speed
    /// must come out as zero rather than NaN.
    /// </summary>
    [Fact]
    public void TargetStraightAboveLeavesOnlyTheVerticalMotion()
    {
        var calc = new ParapolaCalc(-9.8f);
        calc.LaunchByTime(new Vector3(2, 0, 3), new Vector3(2, 5, 3), 1f);
        Assert.Equal((0f, 5f + 4.9f), (calc.horizVelocity, calc.vertVelocity));
        Near(new Vector3(2, 5, 3), calc.GetPos(1));
        Near(new Vector3(0, 9.9f, 0), calc.GetLaunchVelocity());

        // By angle: the drop to a target below falls straight on it.
        calc.Launch(new Vector3(2, 5, 3), new Vector3(2, 0, 3), 45f);
        // The angle plays no part here: the time is that of a free fall of 5 units, √(2 × 5 /
        // 9.8).
        Assert.Equal(MathF.Sqrt(10f / 9.8f), calc.arriveUseTime, 4);
        Near(new Vector3(2, 0, 3), calc.GetPos(calc.arriveUseTime), 1e-3f);
    }

    /// <summary>
    /// Zero ground distance gives zero time, and dividing the rise by that would give infinity or
    /// NaN. All three results are therefore zero, even when the target is higher or lower than the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 0.5f)]
    public void NoGroundToCoverByHorizontalSpeedIsAFlightOfNoTime(float rise, float accel)
    {
        var calc = new ParapolaCalc(-9.8f) { horizAccel = accel };
        calc.LaunchByHorSpeed(Vector3.One, Vector3.One + new Vector3(0, rise, 0), 4f);
        Assert.Equal((0f, 0f, 0f), (calc.arriveUseTime, calc.horizVelocity, calc.vertVelocity));
        Near(Vector3.One, calc.GetPos(0));
        // By angle to the start itself: also nothing to fly, and no NaN.
        calc.Launch(Vector3.One, Vector3.One, 45f);
        Assert.Equal((0f, 0f, 0f), (calc.arriveUseTime, calc.horizVelocity, calc.vertVelocity));
        log_.AssertClean();
    }

    [Fact]
    public void FlightIsDrawnAsEvenDotsEndingOnTheTargetAndAScriptsCountIsCapped()
    {
        using var host = new HeadlessHost();
        host.Step();
        var calc = new ParapolaCalc(-9.8f);
        calc.LaunchByTime(Vector3.Zero, new Vector3(10, 0, 0), 2f);
        // Four dots over 2 s fall at 0.5, 1, 1.5 and 2 s, so the start gets no dot and the last
        // one sits on the target.
        calc.DrawFlight(4, 0.05f, ColorF.white);
        Assert.Equal(4, DebugLines.count);

        // The camera is added before the next step, whose draw calls are then read for the dots.
        var cam = new SceneObject("Main").AddComponent<CameraView>();
        cam.transform.position = new Vector3(5, 5, 30);
        host.Step();
        var dots = host.drawCalls.Where(c => c.kind == EnumDrawKind.DebugDot).Select(c => c.position).ToList();
        Assert.Equal(4, dots.Count);
        Near(new Vector3(2.5f, calc.GetPos(0.5f).Y, 0), dots[0]);
        Near(new Vector3(10, 0, 0), dots[3]);

        // A count from a script cannot hold the frame in a loop of its own.
        DebugLines.Clear();
        // The huge count stops at MaxFlightDots, and the negative one after it adds nothing, so
        // the total stays at the cap.
        calc.DrawFlight(int.MaxValue, 0.05f, ColorF.white);
        calc.DrawFlight(-1, 0.05f, ColorF.white);
        Assert.Equal(ParapolaCalc.MaxFlightDots, DebugLines.count);
        // The dots are held statically, so they are cleared here to keep them out of later tests.
        DebugLines.Clear();
        log_.AssertClean();
    }
}
