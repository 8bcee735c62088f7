using System.Numerics;

namespace engine;

/// <summary>
/// One live particle: where it is and how it moves (in its system's simulation space), how old it is
/// and how long it lives, and the size and colour it shows this frame (its start values with the
/// over-lifetime changes applied).
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public float size;
    public ColorF startColor;
    public ColorF color;
}
