namespace engine;

/// <summary>
/// A text to lay out or draw: the characters, the font (null: the built-in one), the size in screen
/// pixels, the rectangle (screen pixels, top-left origin) with the alignment in it, the colour and how
/// many characters show, counted without line breaks.
/// </summary>
public readonly record struct TextRun(
    string text,
    FontAsset? font,
    float fontSize,
    RectF rect,
    EnumTextAnchor alignment,
    ColorF color,
    int visibleCount = int.MaxValue);
