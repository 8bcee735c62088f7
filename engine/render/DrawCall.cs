namespace engine;

/// <summary>One recorded drawing operation; rectangles in screen pixels, top-left origin, Y down.</summary>
public readonly record struct DrawCall(
    EnumDrawKind kind,
    RectF rect,
    ColorF color,
    string? texture = null,
    string? sprite = null,
    RectF uv = default,
    string? text = null,
    string? font = null,
    float fontSize = 0,
    EnumTextAnchor alignment = EnumTextAnchor.UpperLeft);
