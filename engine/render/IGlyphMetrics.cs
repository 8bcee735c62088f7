namespace engine;

/// <summary>How a draw target measures and places the glyphs of one font at one pixel size.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after the character, in pixels (spacing not included).</summary>
    float Advance(int codepoint);

    /// <summary>
    /// The glyph's quad for a pen position on a line's top, in pixels, and its part of the font's
    /// texture (0..1); false for a character that draws nothing (a blank).
    /// </summary>
    bool Quad(int codepoint, float penX, float lineTop, out RectF dest, out RectF uv);
}
