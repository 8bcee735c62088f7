namespace engine;

/// <summary>A text run in a font; <see cref="fontSize"/> is in canvas units, so it scales with the canvas.</summary>
public sealed class Text : UIGraphic
{
    public string text = "";
    /// <summary>The font; null draws with the built-in font (ASCII only).</summary>
    public FontAsset? font;
    public int fontSize = 14;
    public EnumTextAnchor alignment = EnumTextAnchor.UpperLeft;

    public Text()
    {
        color = new ColorF(0.196f, 0.196f, 0.196f);
    }

    public override void Draw(IGraphics target, in UIDrawArgs args)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var c = FinalColor(args);
        if (c.a <= 0) return;
        target.DrawText(text, font.IsNull() ? null : font, fontSize * args.scale, args.screenRect, alignment, c);
    }
}
