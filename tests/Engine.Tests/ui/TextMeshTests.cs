using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>UI texts as glyph quads: one quad a character, a partial reveal, mesh modifiers and rich-text markup.</summary>
public sealed class TextMeshTests : IDisposable
{
    private readonly UiScene ui_ = new(800, 600);
    private readonly Canvas canvas_ = UiScene.AddCanvas("Canvas", new Vector2(800, 600));

    public void Dispose() => ui_.Dispose();

    private T AddText<T>(string text, EnumTextAnchor alignment = EnumTextAnchor.UpperLeft) where T : UITextGraphic, new()
    {
        var o = UiScene.Box(canvas_.sceneObject, "Label", 100, 100, 400, 100);
        var t = o.AddComponent<T>();
        t.text = text;
        t.fontSize = 20;
        t.alignment = alignment;
        return t;
    }

    private DrawCall Drawn()
    {
        ui_.Step();
        return Assert.Single(ui_.recorder.calls, c => c.kind == EnumDrawKind.Text);
    }

    [Fact]
    public void EveryCharacterButALineBreakIsOneQuadAndARevealKeepsTheirPlaces()
    {
        var label = AddText<Text>("ab c\nde", EnumTextAnchor.UpperCenter);
        var whole = Drawn();
        Assert.Equal("ab c\nde", whole.text);
        var all = ui_.recorder.VerticesOf(whole).ToArray();
        Assert.Equal(6 * 6, all.Length);
        // The blank's quad is empty; the others are glyphs 10 px wide (half the size) and 20 px high.
        Assert.All(all.AsSpan(12, 6).ToArray(), v => Assert.Equal(all[12].position, v.position));
        Assert.Equal(new Vector2(10, 20), all[2].position - all[0].position);
        // The second line starts one size lower.
        Assert.Equal(all[0].position.Y + 20, all[24].position.Y);

        label.maxVisibleCharacters = 5;
        var part = Drawn();
        Assert.Equal("ab c\nd", part.text);
        var shown = ui_.recorder.VerticesOf(part).ToArray();
        Assert.Equal(all.AsSpan(0, 5 * 6).ToArray(), shown);

        label.maxVisibleCharacters = 0;
        ui_.Step();
        Assert.DoesNotContain(ui_.recorder.calls, c => c.kind == EnumDrawKind.Text);
    }

    private sealed class Lift : Component, IMeshModifier
    {
        public List<UIVertex>? seen;

        public void ModifyMesh(List<UIVertex> vertices)
        {
            seen = new List<UIVertex>(vertices);
            for (var i = 0; i < vertices.Count; i++)
            {
                var v = vertices[i];
                v.position.Y += 10;
                vertices[i] = v;
            }
        }
    }

    [Fact]
    public void AModifierWorksInTheGraphicsUnitsAndWhatItChangesIsDrawn()
    {
        // A canvas scale of 2: 10 units are 20 screen pixels.
        Screen.SetSize(1600, 1200);
        var label = AddText<Text>("hi");
        var lift = label.sceneObject.AddComponent<Lift>();
        lift.enabled = false;
        var before = ui_.recorder.VerticesOf(Drawn()).ToArray();
        Assert.Null(lift.seen);

        lift.enabled = true;
        var after = ui_.recorder.VerticesOf(Drawn()).ToArray();
        // Units from the rectangle's lower-left corner, Y up: the first glyph's top-left is 0 from the
        // left and the rectangle's height (100) up.
        Assert.Equal(new Vector2(0, 100), lift.seen![0].position);
        Assert.Equal(before.Select(v => v.position - new Vector2(0, 20)), after.Select(v => v.position));
        // The graphic keeps the changed mesh in its units: its rectangle's lower-left corner is (200, 1000) on the screen.
        Assert.Equal(after[0].position, new Vector2(200 + label.mesh[0].position.X * 2, 1000 - label.mesh[0].position.Y * 2));
    }

    [Fact]
    public void RichTextMarkupColoursAndLeansItsPartsAndIsNotCountedAsShown()
    {
        var label = AddText<RichText>("a<color=#FF0000>b<i>c</i></color><b>d");
        Assert.Equal("abc<b>d", label.plainText);
        var call = Drawn();
        Assert.Equal("abc<b>d", call.text);
        var v = ui_.recorder.VerticesOf(call).ToArray();
        Assert.Equal(7 * 6, v.Length);
        Assert.Equal(new ColorF(1, 0, 0), v[6].color);
        Assert.Equal(new ColorF(1, 0, 0), v[12].color);
        Assert.Equal(label.color, v[18].color);
        // Only "c" leans: its top corners move right by a fifth of the size, its bottom ones stay.
        Assert.Equal(v[0].position.Y, v[12].position.Y);
        Assert.Equal(v[6].position.X + 10 + 4, v[12].position.X);
        Assert.Equal(v[8].position.X + 10, v[14].position.X);
        Assert.Equal(v[6].position.X + 20 + 4, v[17].position.X);

        label.maxVisibleCharacters = 3;
        Assert.Equal("abc", Drawn().text);
    }
}
