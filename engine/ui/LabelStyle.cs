namespace engine;

/// <summary>How a <see cref="ScreenLabel"/> looks: text colour, pixel size, bold, font, alignment and an optional backing box.</summary>
public sealed class LabelStyle
{
    public ColorF textColor = ColorF.white;
    /// <summary>Pixels on screen; labels do not scale with a canvas.</summary>
    public int fontSize = 14;
    public bool bold;
    /// <summary>Null draws with the built-in font (ASCII only).</summary>
    public FontAsset? font;
    public EnumTextAnchor alignment = EnumTextAnchor.UpperLeft;
    /// <summary>Filled behind the text when not fully transparent.</summary>
    public ColorF background = ColorF.clear;
}
