using engine;

namespace ostrum;

/// <summary>
/// Slants the glyphs of the UI text on its object: in every glyph (6 vertices) the corners above the
/// glyph's lowest edge move right by <see cref="slope"/>, in the graphic's units, each time the text
/// builds its mesh. The bottom edge stays, the top edge leans.
/// </summary>
public class Italic : Component, IMeshModifier
{
    public float slope;

    public void ModifyMesh(List<UIVertex> vertices)
    {
        if (!isActiveAndEnabled || vertices.Count == 0) return;
        GlyphSlant.Apply(vertices, 0, vertices.Count, slope);
    }
}
