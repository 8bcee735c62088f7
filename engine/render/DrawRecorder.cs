using System.Runtime.InteropServices;

namespace engine;

/// <summary>
/// The headless draw target: keeps what a frame drew as a list of draw calls, so tests can read it.
/// The list is cleared at the start of each frame and reused. Cameras' calls come first (a clear,
/// then meshes, world sprites and particle systems, then debug lines), then the UI's. Texts are laid
/// out as if every character were half the font size wide (a wide one, such as a CJK character, the
/// whole size) and one size high, so their glyph quads have places tests can reason about.
/// </summary>
public sealed class DrawRecorder : IGraphics, IGraphics3D
{
    private readonly List<DrawCall> calls_ = new(64);
    private readonly List<UIVertex> vertices_ = new(256);
    private int[] codepoints_ = new int[64];
    private int[] line_starts_ = new int[8];
    private string? camera_;
    private RectF? clip_;

    public IReadOnlyList<DrawCall> calls => calls_;

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    public int frameCount { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        frameCount++;
        calls_.Clear();
        clip_ = null;
        vertices_.Clear();
    }

    public void SetClip(RectF? rect) => clip_ = rect;

    public void FillRect(RectF rect, ColorF color) => calls_.Add(new DrawCall(EnumDrawKind.Rect, rect, color, clip: clip_));

    public void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null) =>
        calls_.Add(new DrawCall(EnumDrawKind.Texture, rect, tint, texture: texture.name, sprite: spriteName, uv: uv, clip: clip_));

    public void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color) =>
        calls_.Add(new DrawCall(EnumDrawKind.Text, rect, color, text: text, font: font?.name, fontSize: fontSize, alignment: alignment, clip: clip_));

    public void LayoutText(in TextRun run, List<UIVertex> vertices)
    {
        var size = Math.Max(1, (int)MathF.Round(run.fontSize));
        var count = TextLayout.Decode(run.text, ref codepoints_);
        var metrics = new FixedGlyphs(size);
        TextLayout.Build(codepoints_.AsSpan(0, count), run, size, 0, ref metrics, vertices, ref line_starts_);
    }

    /// <summary>Records a text call whose text is the part that shows, and keeps its vertices.</summary>
    public void DrawGlyphs(in TextRun run, List<UIVertex> vertices)
    {
        var start = vertices_.Count;
        vertices_.AddRange(vertices);
        calls_.Add(new DrawCall(EnumDrawKind.Text, run.rect, run.color, text: ShownPart(run.text, run.visibleCount), font: run.font?.name,
            fontSize: run.fontSize, alignment: run.alignment, clip: clip_, vertexStart: start, vertexCount: vertices.Count));
    }

    /// <summary>The glyph triangles a text call drew (empty for other calls), in screen pixels.</summary>
    public ReadOnlySpan<UIVertex> VerticesOf(in DrawCall call) => CollectionsMarshal.AsSpan(vertices_).Slice(call.vertexStart, call.vertexCount);

    // The characters before the first hidden one; line breaks are not counted, as in the layout.
    private static string ShownPart(string text, int visible)
    {
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is '\n' or '\r' || char.IsLowSurrogate(text[i])) continue;
            if (shown++ == visible) return text[..i];
        }
        return text;
    }

    private readonly struct FixedGlyphs(int size) : IGlyphMetrics
    {
        public float Advance(int codepoint) => IsWide(codepoint) ? size : size / 2f;

        public bool Quad(int codepoint, float penX, float lineTop, out RectF dest, out RectF uv)
        {
            uv = default;
            dest = new RectF(penX, lineTop, Advance(codepoint), size);
            return codepoint is not (' ' or '\t');
        }

        // East Asian scripts and full-width forms.
        private static bool IsWide(int cp) => cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000;
    }

    public void BeginCamera(in CameraPass pass)
    {
        camera_ = pass.camera.sceneObject.name;
        var screen = new RectF(0, 0, pass.screenWidth, pass.screenHeight);
        switch (pass.camera.clearMode)
        {
            case EnumCameraClear.Color:
                calls_.Add(new DrawCall(EnumDrawKind.Clear, screen, pass.camera.clearColor, camera: camera_));
                break;
            case EnumCameraClear.Depth:
                calls_.Add(new DrawCall(EnumDrawKind.ClearDepth, screen, default, camera: camera_));
                break;
        }
    }

    public void DrawMesh(in MeshDraw draw) =>
        calls_.Add(new DrawCall(EnumDrawKind.Mesh, draw.screenRect, draw.material.color,
            texture: draw.material.mainTexture?.name, camera: camera_, source: draw.renderer.sceneObject.name,
            mesh: draw.mesh.name, material: draw.material.name, shader: draw.shader.name, position: draw.world.Translation,
            lightmap: SceneLightmaps.TextureAt(draw.renderer.lightmapIndex)?.name));

    public void DrawSprite(in SpriteDraw draw) =>
        calls_.Add(new DrawCall(EnumDrawKind.WorldSprite, draw.screenRect, draw.color, texture: draw.sprite.texture.name,
            sprite: draw.sprite.name, uv: draw.uv, camera: camera_, source: draw.renderer.sceneObject.name,
            position: draw.renderer.transform.position));

    public void DrawParticles(in ParticleDraw draw) =>
        calls_.Add(new DrawCall(EnumDrawKind.Particles, draw.screenRect, ColorF.white, texture: draw.texture?.name,
            camera: camera_, source: draw.system.sceneObject.name, position: draw.system.transform.position, count: draw.count));

    public void DrawDebugLine(in DebugLineDraw draw) =>
        calls_.Add(new DrawCall(draw.isDot ? EnumDrawKind.DebugDot : EnumDrawKind.DebugLine, draw.screenRect, draw.color,
            camera: camera_, position: draw.from, end: draw.to, size: draw.radius));

    public void EndCamera() => camera_ = null;

    /// <summary>The calls a scene object's renderer made in the last frame (all cameras, all materials).</summary>
    public List<DrawCall> CallsOf(string sourceName)
    {
        var list = new List<DrawCall>();
        foreach (var c in calls_)
            if (c.source == sourceName) list.Add(c);
        return list;
    }

    /// <summary>The first text call showing exactly <paramref name="text"/>, or null.</summary>
    public DrawCall? FindText(string text)
    {
        foreach (var c in calls_)
            if (c.kind == EnumDrawKind.Text && c.text == text) return c;
        return null;
    }

    public void Clear() => calls_.Clear();
}
