namespace engine;

/// <summary>A small, allocation-free random sequence per particle system (xorshift), so a seeded system repeats itself exactly.</summary>
internal struct ParticleRandom
{
    private uint state_;

    public ParticleRandom(uint seed) => state_ = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        var x = state_;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state_ = x;
        // The top 24 bits fill a float's mantissa exactly.
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>In [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;
}
