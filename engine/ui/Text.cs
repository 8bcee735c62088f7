namespace engine;

/// <summary>A text run in a font, drawn as glyph quads that mesh modifiers may change; see <see cref="UITextGraphic"/>.</summary>
public sealed class Text : UITextGraphic
{
    public Text()
    {
        fontSize = 14;
        color = new ColorF(0.196f, 0.196f, 0.196f);
    }
}
