namespace engine;

/// <summary>A sprite shown by a scene object in the world (not on a canvas), tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public ColorF color = ColorF.white;
    public bool flipX;
    public bool flipY;
}
