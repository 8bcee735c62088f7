using System.Globalization;

namespace engine;

/// <summary>
/// A label with a font asset of its own whose text may carry markup: &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt; ... &lt;/color&gt; colours a part, &lt;i&gt; ... &lt;/i&gt; leans it. Anything
/// else in angle brackets is text. <see cref="UITextGraphic.maxVisibleCharacters"/> counts the
/// characters that show, markup left out.
/// </summary>
public sealed class RichText : UITextGraphic
{
    private readonly struct Style(ColorF? color, bool italic)
    {
        public readonly ColorF? color = color;
        public readonly bool italic = italic;
    }

    // How far a leaning character's top moves, as a part of the font size.
    private const float ItalicLean = 0.2f;

    private readonly List<Style> styles_ = new();
    private readonly List<ColorF> colour_stack_ = new();
    private readonly System.Text.StringBuilder plain_builder_ = new();
    private string? parsed_for_;
    private string plain_ = "";
    private bool styled_;

    public RichText()
    {
        fontSize = 36;
    }

    /// <summary>The text without its markup.</summary>
    public string plainText
    {
        get
        {
            Parse();
            return plain_;
        }
    }

    protected override string shownText => plainText;

    protected override void Decorate(List<UIVertex> vertices, float alpha)
    {
        if (!styled_) return;
        for (var q = 0; q * 6 + 6 <= vertices.Count && q < styles_.Count; q++)
        {
            var s = styles_[q];
            if (s.color is { } c)
            {
                for (var i = q * 6; i < q * 6 + 6; i++)
                {
                    var v = vertices[i];
                    v.color = c.WithAlpha(c.a * color.a * alpha);
                    vertices[i] = v;
                }
            }
            if (s.italic) GlyphSlant.Apply(vertices, q * 6, q * 6 + 6, fontSize * ItalicLean);
        }
    }

    // Parsed again only when the text changes, so a still label costs nothing per frame.
    private void Parse()
    {
        var t = text ?? "";
        if (ReferenceEquals(t, parsed_for_)) return;
        parsed_for_ = t;
        styles_.Clear();
        styled_ = false;
        if (t.IndexOf('<') < 0)
        {
            plain_ = t;
            return;
        }
        colour_stack_.Clear();
        plain_builder_.Clear();
        var italic = 0;
        for (var i = 0; i < t.Length; i++)
        {
            var ch = t[i];
            if (ch == '<' && Tag(t, i, ref italic, out var length))
            {
                styled_ = true;
                i += length - 1;
                continue;
            }
            plain_builder_.Append(ch);
            if (ch is '\n' or '\r' || char.IsLowSurrogate(ch)) continue;
            styles_.Add(new Style(colour_stack_.Count > 0 ? colour_stack_[^1] : null, italic > 0));
        }
        plain_ = plain_builder_.ToString();
    }

    private bool Tag(string t, int at, ref int italic, out int length)
    {
        length = 0;
        var close = t.IndexOf('>', at);
        if (close < 0) return false;
        var tag = t.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/i")) { italic = Math.Max(0, italic - 1); return true; }
        if (tag.SequenceEqual("/color"))
        {
            if (colour_stack_.Count > 0) colour_stack_.RemoveAt(colour_stack_.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=#") && Hex(tag[7..], out var c))
        {
            colour_stack_.Add(c);
            return true;
        }
        return false;
    }

    private static bool Hex(ReadOnlySpan<char> hex, out ColorF c)
    {
        c = default;
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = v << 8 | 0xFF;
        c = ColorF.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
