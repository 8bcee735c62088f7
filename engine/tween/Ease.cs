/*
 * Maps a tween's linear progress to a shaped value through pure static functions that keep no
 * state. Evaluate settles both ends first, then picks a formula by ease; cubic and quartic curves
 * lean on Pow, the bouncing one on Bounce.
 */
namespace engine;

/// <summary>The easing curves: progress 0..1 in, shaped progress out (0 at 0, 1 at 1; BACK overshoots in between).</summary>
public static class Ease
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EnumEase ease, float t)
    {
        // Clamping here makes the ends exact: EXPO_IN's formula alone would give 2^-10, about
        // 0.001, at 0.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case EnumEase.QUAD_IN: return t * t;
            case EnumEase.QUAD_OUT: return 1 - (1 - t) * (1 - t);
            case EnumEase.QUAD_IN_OUT: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case EnumEase.CUBIC_IN: return t * t * t;
            case EnumEase.CUBIC_OUT: return 1 - Pow(1 - t, 3);
            case EnumEase.CUBIC_IN_OUT: return t < 0.5f ? 4 * t * t * t : 1 - 4 * Pow(1 - t, 3);
            case EnumEase.QUART_IN: return Pow(t, 4);
            case EnumEase.QUART_OUT: return 1 - Pow(1 - t, 4);
            // The factor 8 makes the halves meet: at t = 0.5 both give 8 * 0.0625 = 0.5.
            case EnumEase.QUART_IN_OUT: return t < 0.5f ? 8 * Pow(t, 4) : 1 - 8 * Pow(1 - t, 4);
            case EnumEase.SINE_IN: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EnumEase.SINE_OUT: return MathF.Sin(t * MathF.PI / 2);
            case EnumEase.SINE_IN_OUT: return (1 - MathF.Cos(t * MathF.PI)) / 2;
            case EnumEase.EXPO_IN: return MathF.Pow(2, 10 * (t - 1));
            case EnumEase.EXPO_OUT: return 1 - MathF.Pow(2, -10 * t);
            case EnumEase.EXPO_IN_OUT: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : 1 - MathF.Pow(2, -20 * t + 10) / 2;
            // Dips below 0 early on: t = 0.5 gives about -0.088.
            case EnumEase.BACK_IN: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case EnumEase.BACK_OUT:
                {
                    var u = t - 1;
                    return 1 + u * u * ((BackOvershoot + 1) * u + BackOvershoot);
                }
            case EnumEase.BACK_IN_OUT:
                {
                    const float s = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? 2 * t * t * ((s + 1) * 2 * t - s)
                        : 1 + 2 * (t - 1) * (t - 1) * ((s + 1) * 2 * (t - 1) + s);
                }
            case EnumEase.BOUNCE_OUT: return Bounce(t);
            // LINEAR lands here, as does any undefined enum value.
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1; n = 0 would still return x.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of equal steepness, joined where each reaches 1, with ever shallower dips.
    /// For t = 0.5 the second applies: t shifts to about -0.045, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
