/*
 * Derives far edges, centre and point tests from the stored corner and size.
 */
using System.Numerics;

namespace engine;

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// Edges are inclusive: touching rectangles share border points, and a zero-size one still
    /// contains its corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}
