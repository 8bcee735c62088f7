using System.Numerics;

namespace engine;

/// <summary>
/// One particle system's draw for one camera: its particles as quads facing the camera. Positions
/// and sizes of the system's particles go through <see cref="world"/> (the object's matrix for local
/// simulation, identity for world simulation, with <see cref="sizeScale"/> the matching size factor);
/// <see cref="right"/> and <see cref="up"/> are the camera's axes in the world, and the rectangle is
/// where the particles fall on the screen.
/// </summary>
public readonly record struct ParticleDraw(
    ParticleSystem system,
    Texture? texture,
    EnumParticleBlend blend,
    Matrix4x4 world,
    float sizeScale,
    Vector3 right,
    Vector3 up,
    RectF screenRect)
{
    public int count => system.particleCount;
}
