namespace engine;

/// <summary>A start value with variation: each particle draws its own between <see cref="min"/> and <see cref="max"/>.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>One value for every particle.</summary>
    public ParticleRange(float value) : this(value, value) { }

    /// <summary>The value a fraction <paramref name="u"/> (0..1) of the way from min to max.</summary>
    public readonly float At(float u) => min + (max - min) * u;
}
