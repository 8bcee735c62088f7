namespace engine;

/// <summary>
/// Cuts the drawing of its object and everything below it to the object's rectangle: what lies outside
/// is not drawn, and the pointer does not hit it there. Masks inside masks cut to their overlap.
/// </summary>
public sealed class ClipMask : Component
{
}
