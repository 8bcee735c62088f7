namespace engine;

/// <summary>How particles mix with what is behind them.</summary>
public enum EnumParticleBlend
{
    /// <summary>Covered by the particle's alpha.</summary>
    ALPHA,
    /// <summary>Lightened: the particle's colour times its alpha is added, as glowing sparks and fire look.</summary>
    ADDITIVE,
}
