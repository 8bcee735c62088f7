namespace ostrum;

/// <summary>
/// Straight-line motion under constant acceleration: static solvers for distance, acceleration and
/// time, and one braking motion (<see cref="Set"/>) that starts at a speed and stops after a distance.
/// </summary>
public class LineMovement
{
    private const float Tiny = 0.00001f;

    private float a_;
    private float v_;
    private float d_;
    private float t_;

    /// <summary>The acceleration of the motion set last (negative: braking).</summary>
    public float accel => a_;

    public float startSpeed => v_;

    public float distance => d_;

    /// <summary>How long the motion lasts, in seconds.</summary>
    public float duration => t_;

    /// <summary>The distance covered while the speed goes from <paramref name="startV"/> to <paramref name="endV"/> under <paramref name="a"/>.</summary>
    public static float CalcDistance(float startV, float endV, float a)
    {
        var t = (endV - startV) / a;
        return t * startV + t * t * a / 2f;
    }

    /// <summary>The acceleration and time that take the speed from <paramref name="v"/> to <paramref name="endV"/> over distance <paramref name="d"/>.</summary>
    public static void CalcAccelAndTime(float v, float endV, float d, out float a, out float t)
    {
        if (MathF.Abs(endV - v) < Tiny)
        {
            a = 0;
            t = d / v;
            return;
        }
        a = (endV * endV - v * v) / (2f * d);
        t = (endV - v) / a;
    }

    /// <summary>
    /// The first time at which <paramref name="distance"/> is covered from speed <paramref name="v"/>
    /// under <paramref name="accel"/>; throws when braking stops short of it.
    /// </summary>
    public static float CalcTime(float v, float accel, float distance)
    {
        if (!TryCalcTime(v, accel, distance, out var t)) throw new InvalidOperationException("CalcTime Failed, can't reach distance");
        return t;
    }

    /// <summary><see cref="CalcTime"/> without the error: false when the distance cannot be reached.</summary>
    internal static bool TryCalcTime(float v, float accel, float distance, out float t)
    {
        if (MathF.Abs(accel) < Tiny)
        {
            t = distance / v;
            return true;
        }
        var k = v / accel;
        var disc = k * k + 2f * distance / accel;
        if (disc < 0)
        {
            t = 0;
            return false;
        }
        var root = MathF.Sqrt(disc);
        t = -root - k;
        if (!(t > 0)) t = root - k;
        return true;
    }

    /// <summary>
    /// A braking motion from speed <paramref name="v"/> that stops after distance <paramref name="d"/>.
    /// Without a speed or a distance there is no motion: it has stopped from the start and covers nothing.
    /// </summary>
    public void Set(float v, float d)
    {
        if (MathF.Abs(v) < Tiny || MathF.Abs(d) < Tiny)
        {
            // The plain formulas would divide by zero here and give infinities or NaN positions.
            a_ = v_ = d_ = t_ = 0;
            return;
        }
        v_ = v;
        d_ = d;
        a_ = -v * v / (2f * d);
        t_ = -v / a_;
    }

    /// <summary>The distance covered after <paramref name="t"/> seconds; with <paramref name="isClamp"/> the time is held within the motion.</summary>
    public float GetPos(float t, bool isClamp)
    {
        if (isClamp) t = Math.Clamp(t, 0f, t_);
        return v_ * t + t * t * a_ / 2f;
    }

    public bool IsStoped(float t) => t >= t_;
}
