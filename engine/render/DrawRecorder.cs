namespace engine;

/// <summary>
/// The headless draw target: keeps what a frame drew as a list of draw calls, so tests can read it.
/// The list is cleared at the start of each frame and reused.
/// </summary>
public sealed class DrawRecorder : IGraphics
{
    private readonly List<DrawCall> calls_ = new(64);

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
    }

    public void FillRect(RectF rect, ColorF color) => calls_.Add(new DrawCall(EnumDrawKind.Rect, rect, color));

    public void DrawTexture(Texture texture, RectF rect, RectF uv, ColorF tint, string? spriteName = null) =>
        calls_.Add(new DrawCall(EnumDrawKind.Texture, rect, tint, texture: texture.name, sprite: spriteName, uv: uv));

    public void DrawText(string text, FontAsset? font, float fontSize, RectF rect, EnumTextAnchor alignment, ColorF color) =>
        calls_.Add(new DrawCall(EnumDrawKind.Text, rect, color, text: text, font: font?.name, fontSize: fontSize, alignment: alignment));

    /// <summary>The first text call showing exactly <paramref name="text"/>, or null.</summary>
    public DrawCall? FindText(string text)
    {
        foreach (var c in calls_)
            if (c.kind == EnumDrawKind.Text && c.text == text) return c;
        return null;
    }

    public void Clear() => calls_.Clear();
}
