namespace engine;

/// <summary>Base of everything a canvas draws. Graphics with <see cref="raycastTarget"/> on catch pointer events.</summary>
public abstract class UIGraphic : Component
{
    public ColorF color = ColorF.white;

    public bool raycastTarget = true;

    /// <summary>
    /// A material the graphic is drawn with: its colour tints the graphic and its main texture's scale
    /// and offset move where the texture is read (textures repeat), so an image can scroll its texture.
    /// Null draws the graphic as it is.
    /// </summary>
    public Material? material;

    public RectTransform? rectTransform => sceneObject.rectTransform;

    /// <summary>Draws into the frame's target; called by the frame renderer in hierarchy order.</summary>
    public abstract void Draw(IGraphics target, in UIDrawArgs args);

    /// <summary>The colour with the canvas groups' alpha applied.</summary>
    protected ColorF FinalColor(in UIDrawArgs args)
    {
        var c = material.IsNull() ? color : color * material!.color;
        return c.WithAlpha(c.a * args.alpha);
    }

    /// <summary>Texture coordinates as the material moves them: scaled by its main texture scale and shifted by its offset.</summary>
    protected RectF MaterialUV(RectF uv)
    {
        if (material.IsNull()) return uv;
        var scale = material!.mainTextureScale;
        var offset = material.mainTextureOffset;
        return new RectF(uv.x * scale.X + offset.X, uv.y * scale.Y + offset.Y, uv.width * scale.X, uv.height * scale.Y);
    }
}
