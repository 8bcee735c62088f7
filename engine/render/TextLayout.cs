using System.Numerics;

namespace engine;

/// <summary>
/// Lays a text run out into glyph quads, the same way for every draw target: lines split at line
/// breaks, each line aligned in the rectangle by its measured width, lines one font size apart. Every
/// character other than a line break gives one quad of 6 vertices (two triangles, in drawing order
/// top-left, bottom-left, bottom-right, then top-left, bottom-right, top-right), a blank an empty one,
/// so the n-th quad is always the n-th character; only the first <see cref="TextRun.visibleCount"/>
/// are given, at the places they have in the whole text, so a text being typed out does not move.
/// </summary>
internal static class TextLayout
{
    /// <summary>The text's code points into <paramref name="codepoints"/> (grown as needed), carriage returns left out; gives their count.</summary>
    public static int Decode(string text, ref int[] codepoints)
    {
        var n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            if (n == codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[n++] = rune.Value;
        }
        return n;
    }

    public static void Build<T>(ReadOnlySpan<int> cps, in TextRun run, int size, float spacing, ref T metrics, List<UIVertex> into, ref int[] lineStarts)
        where T : struct, IGlyphMetrics
    {
        into.Clear();
        if (cps.Length == 0 || run.visibleCount <= 0) return;
        var lines = SplitLines(cps, ref lineStarts);
        var rect = run.rect;
        var blockHeight = lines * size;
        var top = run.alignment switch
        {
            EnumTextAnchor.UpperLeft or EnumTextAnchor.UpperCenter or EnumTextAnchor.UpperRight => rect.y,
            EnumTextAnchor.MiddleLeft or EnumTextAnchor.MiddleCenter or EnumTextAnchor.MiddleRight => rect.y + (rect.height - blockHeight) / 2,
            _ => rect.yMax - blockHeight,
        };
        var shown = 0;
        for (var l = 0; l < lines; l++)
        {
            var start = lineStarts[l];
            var end = l + 1 < lines ? lineStarts[l + 1] - 1 : cps.Length;
            var n = end - start;
            if (n <= 0) continue;
            float width = 0;
            for (var i = start; i < end; i++) width += metrics.Advance(cps[i]);
            width += (n - 1) * spacing;
            var x = run.alignment switch
            {
                EnumTextAnchor.UpperLeft or EnumTextAnchor.MiddleLeft or EnumTextAnchor.LowerLeft => rect.x,
                EnumTextAnchor.UpperCenter or EnumTextAnchor.MiddleCenter or EnumTextAnchor.LowerCenter => rect.x + (rect.width - width) / 2,
                _ => rect.xMax - width,
            };
            var pen = MathF.Round(x);
            var lineTop = MathF.Round(top + l * size);
            for (var i = start; i < end; i++)
            {
                if (shown++ >= run.visibleCount) return;
                var cp = cps[i];
                if (metrics.Quad(cp, pen, lineTop, out var dest, out var uv)) AddQuad(into, dest, uv, run.color);
                else AddQuad(into, new RectF(pen, lineTop, 0, 0), default, run.color);
                pen += metrics.Advance(cp) + spacing;
            }
        }
    }

    private static void AddQuad(List<UIVertex> into, RectF d, RectF uv, ColorF c)
    {
        var tl = new UIVertex(new Vector2(d.x, d.y), new Vector2(uv.x, uv.y), c);
        var bl = new UIVertex(new Vector2(d.x, d.yMax), new Vector2(uv.x, uv.yMax), c);
        var br = new UIVertex(new Vector2(d.xMax, d.yMax), new Vector2(uv.xMax, uv.yMax), c);
        var tr = new UIVertex(new Vector2(d.xMax, d.y), new Vector2(uv.xMax, uv.y), c);
        into.Add(tl);
        into.Add(bl);
        into.Add(br);
        into.Add(tl);
        into.Add(br);
        into.Add(tr);
    }

    private static int SplitLines(ReadOnlySpan<int> cps, ref int[] lineStarts)
    {
        var lines = 0;
        AddLineStart(ref lineStarts, ref lines, 0);
        for (var i = 0; i < cps.Length; i++)
            if (cps[i] == '\n') AddLineStart(ref lineStarts, ref lines, i + 1);
        return lines;
    }

    private static void AddLineStart(ref int[] lineStarts, ref int lines, int start)
    {
        if (lines == lineStarts.Length) Array.Resize(ref lineStarts, lineStarts.Length * 2);
        lineStarts[lines++] = start;
    }
}
