namespace engine;

/// <summary>
/// Smooth two-dimensional gradient noise: nearby points give nearby values, in 0..1 around 0.5,
/// the same for the same point in every run. Whole-number points sit on the lattice, where the
/// noise is exactly 0.5.
/// </summary>
public static class PerlinNoise
{
    // A fixed shuffle of 0..255, repeated so corner lookups never wrap.
    private static readonly byte[] perm_ = MakePermutation();

    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)((long)fx & 255);
        var yi = (int)((long)fy & 255);
        x -= fx;
        y -= fy;
        var u = Fade(x);
        var v = Fade(y);
        var p = perm_;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        var n = Lerp(v,
            Lerp(u, Grad(p[a], x, y), Grad(p[b], x - 1, y)),
            Lerp(u, Grad(p[a + 1], x, y - 1), Grad(p[b + 1], x - 1, y - 1)));
        // The 2D noise lies within about ±1 with these gradients.
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    // Eight gradient directions: the four axes and the four diagonals.
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] MakePermutation()
    {
        var table = new byte[512];
        var order = new byte[256];
        for (var i = 0; i < 256; i++) order[i] = (byte)i;
        // A fixed seed: the noise is part of the game's look and must not change between runs.
        uint state = 0x2545F491;
        for (var i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (var i = 0; i < 512; i++) table[i] = order[i & 255];
        return table;
    }
}
