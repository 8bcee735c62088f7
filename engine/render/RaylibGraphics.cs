using System.Numerics;
using Raylib_cs;

namespace engine;

/// <summary>
/// The window's draw target. Textures go to the GPU the first time they are drawn and stay cached;
/// fonts are rasterised per font and pixel size with ASCII, Latin-1 and every character seen in drawn
/// texts, and re-rasterised when a text brings a new one. A character the font lacks is drawn as '?'
/// and logged once as a warning.
/// Needs an open window; the window host begins and ends the frame around it. Its 3D drawing is in
/// RaylibGraphics.Scene.cs.
/// </summary>
public sealed partial class RaylibGraphics : IGraphics, IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D texture;
        public int version;
    }

    private sealed class FontEntry
    {
        public Font font;
        public bool loaded;
        public bool stale = true;
        public readonly HashSet<int> wanted = new();
        public readonly HashSet<int> missing = new();
        // Glyph index by code point, so laying out a text does not search the font's glyphs.
        public readonly Dictionary<int, int> indices = new();
    }

    private readonly Dictionary<Texture, GpuTexture> textures_ = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(FontAsset font, int size), FontEntry> fonts_ = new();
    private readonly List<Texture> dropped_ = new();
    private readonly List<(FontAsset font, int size)> dropped_fonts_ = new();
    private readonly HashSet<(FontAsset font, int codepoint)> reported_missing_ = new();
    private int[] codepoints_ = new int[256];
    private int[] line_starts_ = new int[16];
    private readonly List<UIVertex> text_mesh_ = new(256);
    private int frames_;
    private bool disposed_;
    private bool clipping_;

    public RaylibGraphics() => RaylibLog.Install();

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        if (clipping_) SetClip(null);
        // Now and then, give back the GPU copies of textures and meshes that were destroyed.
        if (++frames_ % 120 != 0) return;
        ReleaseDroppedMeshes();
        foreach (var t in textures_.Keys)
            if (t.isDestroyed) dropped_.Add(t);
        foreach (var t in dropped_)
        {
            Raylib.UnloadTexture(textures_[t].texture);
            textures_.Remove(t);
        }
        dropped_.Clear();
        // Fonts of unloaded bundles give back their atlases, and the font file they held.
        foreach (var key in fonts_.Keys)
            if (key.font.isDestroyed) dropped_fonts_.Add(key);
        foreach (var key in dropped_fonts_)
        {
            if (fonts_[key].loaded) Raylib.UnloadFont(fonts_[key].font);
            fonts_.Remove(key);
        }
        if (dropped_fonts_.Count > 0) reported_missing_.RemoveWhere(static k => k.font.isDestroyed);
        dropped_fonts_.Clear();
    }

    public void SetClip(RectF? rect)
    {
        // Ending and beginning the cut each draw what was batched under the cut before.
        if (clipping_) Raylib.EndScissorMode();
        clipping_ = rect is not null;
        if (rect is not { } r) return;
        var x0 = (int)MathF.Round(r.x);
        var y0 = (int)MathF.Round(r.y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Round(r.xMax) - x0), Math.Max(0, (int)MathF.Round(r.yMax) - y0));
    }

    public void FillRect(RectF rect, ColorF color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRaylib(color));

    public void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null)
    {
        var gpu = Upload(texture);
        var src = new Rectangle(uv.x * texture.width, uv.y * texture.height, uv.width * texture.width, uv.height * texture.height);
        Raylib.DrawTexturePro(gpu.texture, src, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color)
    {
        var run = new TextRun(text, font, fontSize, rect, alignment, color);
        LayoutText(run, text_mesh_);
        DrawGlyphs(run, text_mesh_);
    }

    public void LayoutText(in TextRun run, List<UIVertex> vertices)
    {
        vertices.Clear();
        var size = PixelSize(run.fontSize);
        var count = TextLayout.Decode(run.text, ref codepoints_);
        if (count == 0) return;
        var font = run.font;
        FontEntry? entry = null;
        if (font is not null) entry = FontFor(font, size, count);
        for (var i = 0; i < count; i++)
        {
            var cp = codepoints_[i];
            if (cp == '\n') continue;
            if (entry is not null && entry.missing.Contains(cp))
            {
                ReportMissing(font!, cp);
                codepoints_[i] = '?';
            }
            else if (font is null && (cp < 32 || cp > 126))
            {
                codepoints_[i] = '?';
            }
        }
        // The built-in font is a bitmap font drawn with the spacing it was made for.
        var spacing = font is null ? size / 10f : 0f;
        var metrics = new RaylibGlyphs(entry?.font ?? Raylib.GetFontDefault(), size, entry is { loaded: true } ? entry.indices : null);
        TextLayout.Build(codepoints_.AsSpan(0, count), run, size, spacing, ref metrics, vertices, ref line_starts_);
    }

    public void DrawGlyphs(in TextRun run, List<UIVertex> vertices)
    {
        if (vertices.Count == 0) return;
        var f = run.font is null ? Raylib.GetFontDefault() : FontFor(run.font, PixelSize(run.fontSize), 0).font;
        // Drawn as the batch's quads, the way the library draws its own textures: a batch started for another
        // mode, or for another texture within one, falls back to the default texture and shows solid blocks.
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var g = 0; g + 6 <= vertices.Count; g += 6)
        {
            // A blank's quad is empty; it would only fill the batch.
            var first = vertices[g].position;
            if (vertices[g + 2].position == first && vertices[g + 5].position == first) continue;
            // The glyph's two triangles share their corners: top left, bottom left, bottom right, top right.
            Corner(vertices[g]);
            Corner(vertices[g + 1]);
            Corner(vertices[g + 2]);
            Corner(vertices[g + 5]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in UIVertex v)
    {
        Rlgl.Color4ub(ColorF.ToByte(v.color.r), ColorF.ToByte(v.color.g), ColorF.ToByte(v.color.b), ColorF.ToByte(v.color.a));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private static int PixelSize(float fontSize) => Math.Max(1, (int)MathF.Round(fontSize));

    /// <summary>Glyph places of a rasterised font, the way the font's own text drawing puts them.</summary>
    private readonly unsafe struct RaylibGlyphs(Font font, int size, Dictionary<int, int>? indices) : IGlyphMetrics
    {
        private readonly float scale_ = (float)size / font.BaseSize;

        private int Index(int cp)
        {
            if (indices is null) return Raylib.GetGlyphIndex(font, cp);
            if (indices.TryGetValue(cp, out var i)) return i;
            return indices.TryGetValue('?', out var q) ? q : 0;
        }

        public float Advance(int codepoint)
        {
            var i = Index(codepoint);
            var g = font.Glyphs[i];
            return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale_;
        }

        public bool Quad(int codepoint, float penX, float lineTop, out RectF dest, out RectF uv)
        {
            if (codepoint is ' ' or '\t')
            {
                dest = uv = default;
                return false;
            }
            var i = Index(codepoint);
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float pad = font.GlyphPadding;
            dest = new RectF(penX + (g.OffsetX - pad) * scale_, lineTop + (g.OffsetY - pad) * scale_, (r.Width + 2 * pad) * scale_, (r.Height + 2 * pad) * scale_);
            float w = font.Texture.Width, h = font.Texture.Height;
            uv = new RectF((r.X - pad) / w, (r.Y - pad) / h, (r.Width + 2 * pad) / w, (r.Height + 2 * pad) / h);
            return true;
        }
    }

    /// <summary>The characters of a font at a size that it does not have (drawn as '?'); for tests and diagnostics.</summary>
    public IReadOnlyCollection<int>? MissingGlyphs(FontAsset font, int size) =>
        fonts_.TryGetValue((font, size), out var e) ? e.missing : null;

    private GpuTexture Upload(Texture texture)
    {
        if (textures_.TryGetValue(texture, out var gpu))
        {
            if (gpu.version != texture.version)
            {
                unsafe
                {
                    fixed (byte* p = texture.pixels) Raylib.UpdateTexture(gpu.texture, p);
                }
                gpu.version = texture.version;
            }
            return gpu;
        }
        unsafe
        {
            fixed (byte* p = texture.pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = new GpuTexture { texture = Raylib.LoadTextureFromImage(image), version = texture.version };
            }
        }
        Raylib.SetTextureFilter(gpu.texture, TextureFilter.Bilinear);
        textures_[texture] = gpu;
        return gpu;
    }

    private FontEntry FontFor(FontAsset asset, int size, int count)
    {
        if (!fonts_.TryGetValue((asset, size), out var entry))
        {
            entry = new FontEntry();
            for (var c = 32; c <= 126; c++) entry.wanted.Add(c);
            for (var c = 160; c <= 255; c++) entry.wanted.Add(c);
            entry.wanted.Add('?');
            fonts_[(asset, size)] = entry;
        }
        for (var i = 0; i < count; i++)
        {
            var cp = codepoints_[i];
            if (cp != '\n' && entry.wanted.Add(cp)) entry.stale = true;
        }
        if (entry.stale) Rasterise(asset, size, entry);
        return entry;
    }

    private static unsafe void Rasterise(FontAsset asset, int size, FontEntry entry)
    {
        entry.stale = false;
        if (entry.loaded) Raylib.UnloadFont(entry.font);
        var set = new int[entry.wanted.Count];
        entry.wanted.CopyTo(set);
        Array.Sort(set);
        var font = Load(asset, size, set);
        var fallback = Raylib.GetFontDefault();
        entry.missing.Clear();
        entry.indices.Clear();
        if (font.Glyphs == null || font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id)
        {
            if (font.Glyphs != null && font.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(font);
            EngineLog.Error($"font '{asset.name}' could not be rasterised at {size} px");
            entry.font = fallback;
            entry.loaded = false;
            foreach (var cp in set)
                if (cp < 32 || cp > 126) entry.missing.Add(cp);
            return;
        }
        entry.font = font;
        entry.loaded = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // A glyph the font lacks comes back empty with no advance; draw those as '?'.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            entry.indices[g.Value] = i;
            if (g.AdvanceX == 0 && g.Image.Width == 0 && !IsBlank(g.Value)) entry.missing.Add(g.Value);
        }
    }

    private const int GlyphPadding = 4;

    /// <summary>
    /// Rasterises the glyphs and packs them into one atlas. The rectangle packer is used because it
    /// never places a glyph outside the atlas; the row packer copies a glyph taller than the font
    /// size past the atlas's end. A glyph that does not fit is left out of the atlas, not written over memory.
    /// </summary>
    private static unsafe Font Load(FontAsset asset, int size, int[] set)
    {
        fixed (byte* data = asset.data)
        fixed (int* codepoints = set)
        {
            var glyphs = Raylib.LoadFontData(data, asset.data.Length, size, codepoints, set.Length, FontType.Default);
            if (glyphs == null) return Raylib.GetFontDefault();
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, set.Length, size, GlyphPadding, 1);
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = set.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            return font;
        }
    }

    // Each drawn character a font lacks is said once per font, whatever the sizes it is drawn at.
    private void ReportMissing(FontAsset font, int cp)
    {
        if (reported_missing_.Add((font, cp)))
            EngineLog.Warning($"font '{font.name}' has no glyph for U+{cp:X4}; it is drawn as '?'");
    }

    private static bool IsBlank(int cp) => cp <= 32 || cp == 0xA0 || cp == 0xAD || (cp >= 0x2000 && cp <= 0x200F) || cp == 0x3000;

    private static Color ToRaylib(ColorF c) => new(ColorF.ToByte(c.r), ColorF.ToByte(c.g), ColorF.ToByte(c.b), ColorF.ToByte(c.a));

    /// <summary>Gives back GPU textures and fonts; call while the window is still open.</summary>
    public void Dispose()
    {
        if (disposed_) return;
        disposed_ = true;
        DisposeScene();
        DisposeSceneTarget();
        foreach (var gpu in textures_.Values) Raylib.UnloadTexture(gpu.texture);
        textures_.Clear();
        foreach (var entry in fonts_.Values)
            if (entry.loaded) Raylib.UnloadFont(entry.font);
        fonts_.Clear();
    }
}
