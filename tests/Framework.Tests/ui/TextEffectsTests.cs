/*
 * Checks two text components by what they do to a label and to the draw calls that follow. The
 * constructor gives the world's runtime a renderer that writes into recorder_, so after a Step a
 * test can inspect both the component's own state and what was drawn. The typing cases compare
 * visible counts and strings, while the italic test compares vertex positions before, during and
 * after the effect.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Typing a label out and slanting a text's glyphs.</summary>
public sealed class TextEffectsTests : IDisposable
{
    private readonly UiWorld world_ = new();
    private readonly DrawRecorder recorder_ = new();

    public TextEffectsTests() => world_.runtime.renderer = new FrameRenderer(recorder_);

    public void Dispose() => world_.Dispose();

    /// <summary>
    /// The count is the floor of t times the raw length, with t held to 0..1 and NaN taken as 0: 9
    /// * 0.5 = 4.5 gives 4. The marked-up text is 11 characters long, so 5.5 gives 5, already more
    /// than its 4 shown letters.
    /// </summary>
    [Theory]
    [InlineData("abcdefghi", 0.5f, 4, "abcd")]
    [InlineData("abcdefghi", 2f, 9, "abcdefghi")]
    [InlineData("abcdefghi", -1f, 0, null)]
    [InlineData("abcdefghi", float.NaN, 0, null)]
    // The length counts the markup; the shown characters leave it out, so a marked-up text is whole early.
    [InlineData("<i>abcd</i>", 0.5f, 5, "abcd")]
    public void TypingShowsTheFlooredPartOfTheTextLength(string text, float t, int visible, string? drawn)
    {
        var o = world_.Box("Line", 0, 0, 400, 50);
        var label = o.AddComponent<RichText>();
        label.text = text;
        var typing = o.AddComponent<TextTyping>();

        typing.ShowTyping(t);
        world_.Step();

        Assert.Equal(visible, label.maxVisibleCharacters);
        Assert.Equal(drawn, recorder_.calls.FirstOrDefault(c => c.kind == EnumDrawKind.Text).text);
    }

    [Fact]
    public void ItalicLeansEachGlyphsTopEdgeAndASlopeOfNoughtLeavesTheMeshAlone()
    {
        var o = world_.Box("Line", 0, 0, 400, 50);
        var label = o.AddComponent<Text>();
        label.text = "Ab";
        label.fontSize = 20;
        world_.Step();
        // ToArray takes a snapshot, so that later steps which rebuild the mesh cannot alter the
        // baseline.
        var plain = label.mesh.ToArray();

        var italic = o.AddComponent<Italic>();
        world_.Step();
        Assert.Equal(plain, label.mesh.ToArray());

        italic.slope = 3;
        world_.Step();
        var leaning = label.mesh.ToArray();
        // Two glyphs of two triangles each make 2 * 6 = 12 vertices.
        Assert.Equal(12, leaning.Length);
        for (var i = 0; i < plain.Length; i++)
        {
            // Integer division finds the start of the vertex's own glyph: index 8 gives 8 / 6 * 6
            // = 6, so vertices 6 to 11 are compared. The bottom edge must be found per glyph
            // because "A" and "b" need not share a lowest Y. Vertices on it stay put and the
            // others move right by the slope, 3.
            var lowest = plain.Skip(i / 6 * 6).Take(6).Min(v => v.position.Y);
            var shift = plain[i].position.Y == lowest ? 0 : 3;
            Assert.Equal(plain[i].position + new Vector2(shift, 0), leaning[i].position);
        }
        // What is drawn leans too, in screen pixels (a canvas of scale 1).
        var drawn = recorder_.VerticesOf(recorder_.calls.Single(c => c.kind == EnumDrawKind.Text)).ToArray();
        Assert.Equal(leaning[0].position.X, drawn[0].position.X);

        italic.enabled = false;
        world_.Step();
        Assert.Equal(plain, label.mesh.ToArray());
    }
}
