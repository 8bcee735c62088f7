using System.Numerics;

namespace engine;

/// <summary>The light a camera pass draws with: where the light travels (world, unit length), its colour times intensity, and the ambient term.</summary>
public readonly record struct LightState(Vector3 direction, ColorF color, ColorF ambient)
{
    /// <summary>No directional light: full ambient, so surfaces show their own colour.</summary>
    public static readonly LightState none = new(-Vector3.UnitY, ColorF.black, ColorF.white);
}
