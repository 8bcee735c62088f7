namespace engine;

/// <summary>Base of everything a canvas draws. Graphics with <see cref="raycastTarget"/> on catch pointer events.</summary>
public abstract class UIGraphic : Component
{
    public ColorF color = ColorF.white;

    public bool raycastTarget = true;

    public RectTransform? rectTransform => sceneObject.rectTransform;

    /// <summary>Draws into the frame's target; called by the frame renderer in hierarchy order.</summary>
    public abstract void Draw(IGraphics target, in UIDrawArgs args);

    /// <summary>The colour with the canvas groups' alpha applied.</summary>
    protected ColorF FinalColor(in UIDrawArgs args) => color.WithAlpha(color.a * args.alpha);
}
