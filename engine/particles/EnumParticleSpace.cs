namespace engine;

/// <summary>Where live particles are kept: moving with their system's object, or left behind in the world.</summary>
public enum EnumParticleSpace
{
    /// <summary>Particles move, turn and scale with the system's object after they are emitted.</summary>
    LOCAL,
    /// <summary>Particles stay where they were emitted; moving the object only moves where new ones start.</summary>
    WORLD,
}
