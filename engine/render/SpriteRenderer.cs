namespace engine;

/// <summary>
/// Draws a sprite as a flat picture in the world, in its object's XY plane, seen from both sides and
/// not lit. Its size in world units is its size in pixels divided by <see cref="pixelsPerUnit"/>;
/// the sprite's pivot ((0, 0) its bottom-left corner) sits at the object's position. Sprites are drawn
/// after the opaque meshes, by <see cref="sortingOrder"/> and then from far to near.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public ColorF color = ColorF.white;
    public bool flipX;
    public bool flipY;
    public float pixelsPerUnit = 100f;
    public int sortingOrder;
}
