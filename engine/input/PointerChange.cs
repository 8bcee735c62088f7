using System.Numerics;

namespace engine;

/// <summary>The pointer's button went down (or up) at a screen position (pixels, top-left origin, Y down).</summary>
public readonly record struct PointerChange(Vector2 position, bool down);
