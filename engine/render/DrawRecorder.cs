namespace engine;

/// <summary>
/// The headless draw target: keeps what a frame drew as a list of draw calls, so tests can read it.
/// The list is cleared at the start of each frame and reused. Cameras' calls come first (a clear,
/// then meshes, world sprites and particle systems, then debug lines), then the UI's.
/// </summary>
public sealed class DrawRecorder : IGraphics, IGraphics3D
{
    private readonly List<DrawCall> calls_ = new(64);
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
    }

    public void SetClip(RectF? rect) => clip_ = rect;

    public void FillRect(RectF rect, ColorF color) => calls_.Add(new DrawCall(EnumDrawKind.Rect, rect, color, clip: clip_));

    public void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null) =>
        calls_.Add(new DrawCall(EnumDrawKind.Texture, rect, tint, texture: texture.name, sprite: spriteName, uv: uv, clip: clip_));

    public void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color) =>
        calls_.Add(new DrawCall(EnumDrawKind.Text, rect, color, text: text, font: font?.name, fontSize: fontSize, alignment: alignment, clip: clip_));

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
            mesh: draw.mesh.name, material: draw.material.name, shader: draw.shader.name, position: draw.world.Translation));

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
