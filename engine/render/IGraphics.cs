namespace engine;

/// <summary>
/// Where a frame is drawn: the window, or a recorder in headless runs. Rectangles are in screen
/// pixels with the origin at the top-left corner and Y growing downwards (x, y: top-left corner).
/// </summary>
public interface IGraphics
{
    /// <summary>Starts a frame of the given screen size; called once per frame before any drawing.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    void FillRect(RectF rect, ColorF color);

    /// <summary>Draws the part <paramref name="uv"/> of a texture (0..1, top-left origin) into a rectangle.</summary>
    void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null);

    /// <summary>Draws a text run inside a rectangle; <paramref name="fontSize"/> is in screen pixels; a null font is the built-in one.</summary>
    void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color);

    /// <summary>Cuts what is drawn from now on to a rectangle (the UI under a mask); null draws uncut again.</summary>
    void SetClip(RectF? rect) { }

    /// <summary>
    /// Lays a text run out as <see cref="DrawText"/> would draw it, as glyph quads in screen pixels:
    /// 6 vertices a character other than a line break, in text order, for the characters that show.
    /// </summary>
    void LayoutText(in TextRun run, List<UIVertex> vertices);

    /// <summary>Draws the glyph triangles that <see cref="LayoutText"/> gave for the same run, as they are now.</summary>
    void DrawGlyphs(in TextRun run, List<UIVertex> vertices);
}
