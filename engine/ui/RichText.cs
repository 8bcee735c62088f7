namespace engine;

/// <summary>A label with a font asset of its own, for texts that carry styling; the text is drawn as plain text for now.</summary>
public sealed class RichText : UIGraphic
{
    public string text = "";
    public FontAsset? font;
    public int fontSize = 36;
    public EnumTextAnchor alignment = EnumTextAnchor.UpperLeft;

    public override void Draw(IGraphics target, in UIDrawArgs args)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var c = FinalColor(args);
        if (c.a <= 0) return;
        target.DrawText(text, font.IsNull() ? null : font, fontSize * args.scale, args.screenRect, alignment, c);
    }
}
