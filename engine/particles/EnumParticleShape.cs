namespace engine;

/// <summary>Where a particle starts and which way it first flies, in the system's own space (forward is -Z).</summary>
public enum EnumParticleShape
{
    /// <summary>From a sphere of <see cref="ParticleSystem.shapeRadius"/>, outwards in every direction.</summary>
    SPHERE,
    /// <summary>The forward half of a sphere: outwards, never backwards.</summary>
    HEMISPHERE,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/>, forward within <see cref="ParticleSystem.shapeAngle"/> of the axis.</summary>
    CONE,
}
