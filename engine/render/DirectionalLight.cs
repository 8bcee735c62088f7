namespace engine;

/// <summary>
/// Light from far away in one direction, the object's forward (-Z) axis, like the sun. Lit shaders use
/// the first active one they find, plus its ambient term on every surface; a scene without one is drawn
/// with full ambient light, so colours show as they are.
/// </summary>
public sealed class DirectionalLight : Component
{
    public ColorF color = ColorF.white;
    public float intensity = 1f;
    /// <summary>Light that reaches every surface, also those facing away from the light.</summary>
    public ColorF ambientColor = new(0.25f, 0.25f, 0.25f);
}
