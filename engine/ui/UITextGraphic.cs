using System.Numerics;

namespace engine;

/// <summary>
/// A text drawn as triangles: each time it is drawn the draw target lays its characters out as
/// glyph quads (6 vertices a character other than a line break), then the mesh modifiers on the
/// object (<see cref="IMeshModifier"/>) change them in the graphic's own units, and they are drawn.
/// <see cref="fontSize"/> is in canvas units, so it scales with the canvas.
/// </summary>
public abstract class UITextGraphic : UIGraphic
{
    private readonly List<UIVertex> mesh_ = new(64);
    private readonly List<IMeshModifier> modifiers_ = new(2);

    public string text = "";
    /// <summary>The font; null draws with the built-in font (ASCII only).</summary>
    public FontAsset? font;
    public int fontSize;
    public EnumTextAnchor alignment = EnumTextAnchor.UpperLeft;
    /// <summary>How many characters show, counted in the shown text without line breaks; below 0 all of them.</summary>
    public int maxVisibleCharacters = -1;

    /// <summary>The triangles of the last draw after the modifiers, in the graphic's units (Y up, from its rectangle's lower-left corner).</summary>
    public IReadOnlyList<UIVertex> mesh => mesh_;

    /// <summary>The characters that are laid out; a rich text leaves its markup out.</summary>
    protected virtual string shownText => text;

    /// <summary>Changes the quads before the modifiers do (a rich text's colours); quad n is character n of <see cref="shownText"/>.</summary>
    protected virtual void Decorate(List<UIVertex> vertices, float alpha) { }

    public override void Draw(IGraphics target, in UIDrawArgs args)
    {
        mesh_.Clear();
        var shown = shownText;
        if (string.IsNullOrEmpty(shown) || fontSize <= 0 || maxVisibleCharacters == 0) return;
        var c = FinalColor(args);
        if (c.a <= 0) return;
        var run = new TextRun(shown, font.IsNull() ? null : font, fontSize * args.scale, args.screenRect, alignment, c,
            maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters);
        target.LayoutText(run, mesh_);
        if (mesh_.Count == 0) return;
        var scale = args.scale > 0 ? args.scale : 1f;
        var origin = new Vector2(args.screenRect.x, args.screenRect.yMax);
        Convert(mesh_, origin, 1 / scale, flip: true);
        Decorate(mesh_, args.alpha);
        modifiers_.Clear();
        sceneObject.GetComponents(modifiers_);
        foreach (var m in modifiers_)
            if (m is not Component { isActiveAndEnabled: false }) m.ModifyMesh(mesh_);
        modifiers_.Clear();
        target.DrawGlyphs(run, Screen(origin, scale));
    }

    // The drawn copy goes back to screen pixels; the graphic keeps its own units in mesh_.
    private readonly List<UIVertex> screen_ = new(64);

    private List<UIVertex> Screen(Vector2 origin, float scale)
    {
        screen_.Clear();
        screen_.AddRange(mesh_);
        Convert(screen_, origin, scale, flip: false);
        return screen_;
    }

    // Screen pixels (Y down) and the graphic's units (Y up from the rectangle's lower-left corner).
    private static void Convert(List<UIVertex> vertices, Vector2 origin, float factor, bool flip)
    {
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.position = flip
                ? new Vector2((v.position.X - origin.X) * factor, (origin.Y - v.position.Y) * factor)
                : new Vector2(origin.X + v.position.X * factor, origin.Y - v.position.Y * factor);
            vertices[i] = v;
        }
    }
}
