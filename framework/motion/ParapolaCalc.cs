using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Ballistic flight from a start point to a target: solves the launch for a given angle, flight time
/// or horizontal speed, under a constant vertical acceleration <see cref="g"/> (negative pulls down)
/// and an optional constant acceleration <see cref="horizAccel"/> along the ground direction to the
/// target (negative brakes), and gives the position at any time since launch. y is up.
/// </summary>
public class ParapolaCalc
{
    // Degrees to radians, in the single-precision form the launch angle is solved with.
    private const float DegToRad = 0.017453292f;
    private const float Tiny = 0.00001f;

    private Vector3 hor_dir_;
    private Vector3 from_pos_;

    public ParapolaCalc(float g) => this.g = g;

    /// <summary>Elevation of the launch above the ground plane, in degrees, used by <see cref="Launch"/>.</summary>
    public float launchAngle { get; set; } = 45f;

    public float g { get; set; }

    public float horizAccel { get; set; }

    /// <summary>The solved ground speed along the direction to the target.</summary>
    public float horizVelocity { get; set; }

    public float vertVelocity { get; set; }

    /// <summary>The solved flight time to the target, in seconds.</summary>
    public float arriveUseTime { get; set; }

    /// <summary>Solves by the launch angle in degrees.</summary>
    public void Launch(Vector3 from, Vector3 targetpos, float angle)
    {
        launchAngle = angle;
        var (d, dy) = Begin(from, targetpos);
        var k = MathF.Tan(angle * DegToRad);
        // The absolute value keeps the root real whichever way the target lies.
        var t = MathF.Sqrt(MathF.Abs(2f * (dy - d * k) / (g - k * horizAccel)));
        if (!(t > 0))
        {
            // The target is the start itself: nothing to fly.
            Still();
            return;
        }
        horizVelocity = d / t - t * (horizAccel / 2f);
        vertVelocity = k * horizVelocity;
        arriveUseTime = t;
    }

    /// <summary>Solves by the flight time in seconds.</summary>
    public void LaunchByTime(Vector3 from, Vector3 targetpos, float time)
    {
        var (d, dy) = Begin(from, targetpos);
        horizVelocity = d / time - time * (horizAccel / 2f);
        vertVelocity = dy / time - time * (g / 2f);
        arriveUseTime = time;
    }

    /// <summary>Solves by the horizontal launch speed; a braking too strong to reach the target is logged and ignored.</summary>
    public void LaunchByHorSpeed(Vector3 from, Vector3 targetpos, float horSpeed)
    {
        var (d, dy) = Begin(from, targetpos);
        horizVelocity = horSpeed;
        if (d < Tiny)
        {
            // Nothing to cover on the ground: the flight is over as it starts, on the target.
            Still();
            return;
        }
        // The earliest positive time at which the ground distance is covered, as a straight-line motion would.
        if (!LineMovement.TryCalcTime(horSpeed, horizAccel, d, out var t))
        {
            EngineLog.Error("horAccel is invalid, can't arrive target target pos");
            t = d / horSpeed;
        }
        vertVelocity = dy / t + t * (g * -0.5f);
        arriveUseTime = t;
    }

    /// <summary>The position <paramref name="passed_time"/> seconds after the launch.</summary>
    public Vector3 GetPos(float passed_time)
    {
        var t = passed_time;
        var s = horizVelocity * t + horizAccel * 0.5f * t * t;
        return new Vector3(
            from_pos_.X + hor_dir_.X * s,
            from_pos_.Y + vertVelocity * t + g * 0.5f * t * t,
            from_pos_.Z + hor_dir_.Z * s);
    }

    /// <summary>Most dots <see cref="DrawFlight"/> draws: a script's count is outside input.</summary>
    public const int MaxFlightDots = 256;

    /// <summary>
    /// The solved flight as <paramref name="dots"/> debug dots, evenly spaced in time up to the arrival
    /// (the last one on the target): an aiming preview in one call, so a script drawing it every frame
    /// makes no vector per dot.
    /// </summary>
    public void DrawFlight(int dots, float radius, ColorF color)
    {
        dots = Math.Clamp(dots, 0, MaxFlightDots);
        var time = arriveUseTime;
        for (var i = 1; i <= dots; i++) DebugLines.DrawDot(GetPos(time * i / dots), radius, color);
    }

    public Vector3 GetLaunchVelocity() => new(hor_dir_.X * horizVelocity, vertVelocity, hor_dir_.Z * horizVelocity);

    // Stores the start and the unit ground direction; gives the ground distance and the rise.
    private (float d, float dy) Begin(Vector3 from, Vector3 target)
    {
        from_pos_ = from;
        var ground = new Vector3(target.X - from.X, 0, target.Z - from.Z);
        var d = ground.Length();
        // Straight above or below: no ground direction, only the vertical motion.
        hor_dir_ = d > 0 ? ground / d : Vector3.Zero;
        return (d, target.Y - from.Y);
    }

    private void Still()
    {
        horizVelocity = 0;
        vertVelocity = 0;
        arriveUseTime = 0;
    }
}
