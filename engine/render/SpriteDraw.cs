using System.Numerics;

namespace engine;

/// <summary>
/// A sprite drawn in the world: its four corners (world; bottom-left, bottom-right, top-right, top-left
/// of the picture as shown), the part of the texture shown (0..1, top-left origin, flips applied),
/// the tint, and where it falls on the screen.
/// </summary>
public readonly record struct SpriteDraw(
    SpriteRenderer renderer,
    Sprite sprite,
    Vector3 bottomLeft,
    Vector3 bottomRight,
    Vector3 topRight,
    Vector3 topLeft,
    RectF uv,
    ColorF color,
    RectF screenRect);
