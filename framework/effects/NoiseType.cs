namespace ostrum;

/// <summary>The wobble a camera shake follows.</summary>
public enum NoiseType
{
    /// <summary>Smooth random gradient noise.</summary>
    Perlin,
    /// <summary>A sine wave per axis.</summary>
    Sin,
}
