/*
 * Checks the static solvers of LineMovement and the braking motion prepared by its Set. The solver
 * tests compare results with hand-worked numbers, including a distance that can't be reached. The
 * motion tests call Set first and then ask GetPos and IsStoped about explicit times, so no clock
 * or runtime is needed.
 */
using ostrum;
using Xunit;

namespace tests;

/// <summary>Straight-line motion under constant acceleration: the solvers and the braking motion.</summary>
public sealed class LineMovementTests
{
    /// <summary>
    /// The row with the tiny acceleration must agree with d / v to four decimals, although the
    /// quadratic solution would divide by almost nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, -2f, 21f, 3f)]   // braking: the earlier of 3 and 7
    [InlineData(2f, 2f, 3f, 1f)]      // accelerating
    [InlineData(4f, 0f, 10f, 2.5f)]   // no acceleration
    [InlineData(4f, 0.000001f, 10f, 2.5f)]
    [InlineData(2f, -1f, 2f, 2f)]     // braking to a stop exactly at the distance
    public void TimeToCoverADistanceIsTheFirstTimeItIsReached(float v, float a, float d, float t)
    {
        Assert.Equal(t, LineMovement.CalcTime(v, a, d), 4);
    }

    /// <summary>
    /// Braking at 1 from speed 2 covers at most 2² / (2 × 1) = 2, well short of 10.
    /// </summary>
    [Fact]
    public void UnreachableDistanceIsAnError()
    {
        var e = Assert.Throws<InvalidOperationException>(() => LineMovement.CalcTime(2f, -1f, 10f));
        Assert.Equal("CalcTime Failed, can't reach distance", e.Message);
    }

    [Fact]
    public void DistanceAccelerationAndTimeSolvers()
    {
        Assert.Equal(25f, LineMovement.CalcDistance(0f, 10f, 2f));
        Assert.Equal(16f, LineMovement.CalcDistance(8f, 0f, -2f));
        LineMovement.CalcAccelAndTime(0f, 10f, 25f, out var a, out var t);
        Assert.Equal((2f, 5f), (a, t));
        // Equal speeds mean zero acceleration, so the time is distance over speed: 10 / 4.
        LineMovement.CalcAccelAndTime(4f, 4f, 10f, out a, out t);
        Assert.Equal((0f, 2.5f), (a, t));
    }

    [Fact]
    public void BrakingMotionStopsAfterItsDistance()
    {
        var m = new LineMovement();
        m.Set(10f, 25f);
        Assert.Equal((-2f, 5f), (m.accel, m.duration));
        // With the flag set, time is held to the 5 s duration; without it the formula runs on to
        // 10 × 6 - 6² = 24, already moving back.
        Assert.Equal(25f, m.GetPos(6f, true));
        Assert.Equal(24f, m.GetPos(6f, false));
        Assert.Equal(0f, m.GetPos(-1f, true));
        Assert.Equal(16f, m.GetPos(2f, true));
        Assert.False(m.IsStoped(4.9f));
        Assert.True(m.IsStoped(5f));
    }

    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(10f, 0f)]
    [InlineData(0f, 0f)]
    public void NoSpeedOrNoDistanceIsAMotionThatGoesNowhere(float v, float d)
    {
        var m = new LineMovement();
        m.Set(v, d);
        Assert.Equal((0f, 0f), (m.accel, m.duration));
        foreach (var t in new[] { 0f, 1f, 100f })
        {
            Assert.Equal(0f, m.GetPos(t, true));
            Assert.Equal(0f, m.GetPos(t, false));
            Assert.True(m.IsStoped(t));
        }
    }
}
