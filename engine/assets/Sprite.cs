using System.Numerics;

namespace engine;

/// <summary>
/// A rectangle of a texture drawn as one picture. <see cref="rect"/> is in texture pixels from the
/// top-left corner of the texture; <see cref="pivot"/> is a fraction of the sprite's size.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture texture, RectF rect, Vector2? pivot = null)
    {
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect),
                $"sprite '{name}': rectangle ({rect.x}, {rect.y}, {rect.width}, {rect.height}) is not inside texture '{texture.name}' ({texture.width}x{texture.height})");
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The whole texture as one sprite, named after it.</summary>
    public static Sprite FromTexture(Texture texture) => new(texture.name, texture, new RectF(0, 0, texture.width, texture.height));

    public Texture texture { get; }

    public RectF rect { get; }

    public Vector2 pivot { get; }

    /// <summary>The sprite's part of the texture as fractions 0..1, top-left origin.</summary>
    public RectF uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
