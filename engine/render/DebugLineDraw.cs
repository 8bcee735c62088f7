using System.Numerics;

namespace engine;

/// <summary>
/// A debug line (<see cref="radius"/> 0) or dot (a small ball of <see cref="radius"/> at
/// <see cref="from"/>, with <see cref="to"/> equal to it) as a camera draws it, in world space, with
/// where it falls on the screen.
/// </summary>
public readonly record struct DebugLineDraw(Vector3 from, Vector3 to, float radius, ColorF color, RectF screenRect)
{
    public bool isDot => radius > 0;
}
