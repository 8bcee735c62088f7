namespace engine;

/// <summary>A colour a particle is tinted with at a fraction of its life (0: born, 1: gone).</summary>
public struct ParticleColorKey
{
    public float time;
    public ColorF color;

    public ParticleColorKey(float time, ColorF color)
    {
        this.time = time;
        this.color = color;
    }
}
