namespace engine;

/// <summary>A start colour with variation: each particle takes a colour between <see cref="min"/> and <see cref="max"/>.</summary>
public struct ParticleColorRange
{
    public ColorF min;
    public ColorF max;

    public ParticleColorRange(ColorF min, ColorF max)
    {
        this.min = min;
        this.max = max;
    }

    public ParticleColorRange(ColorF color) : this(color, color) { }

    public readonly ColorF At(float u) => new(
        min.r + (max.r - min.r) * u,
        min.g + (max.g - min.g) * u,
        min.b + (max.b - min.b) * u,
        min.a + (max.a - min.a) * u);
}
