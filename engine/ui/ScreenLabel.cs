namespace engine;

/// <summary>
/// Immediate-mode labels for developer displays and short notices: a component calls
/// <see cref="Draw"/> in every frame it wants the label shown, and the frame renderer draws this
/// frame's labels over everything else. Nothing is kept from one frame to the next, and queuing
/// allocates nothing once the list has grown to its size.
/// </summary>
public static class ScreenLabel
{
    private readonly struct Entry(RectF rect, string text, LabelStyle style)
    {
        public readonly RectF rect = rect;
        public readonly string text = text;
        public readonly LabelStyle style = style;
    }

    private static readonly List<Entry> entries_ = new(8);
    private static int frame_ = int.MinValue;

    /// <summary>Shows <paramref name="text"/> in a screen rectangle (pixels from the top-left corner) for this frame.</summary>
    public static void Draw(RectF rect, string text, LabelStyle style)
    {
        var frame = CurrentFrame();
        if (frame != frame_)
        {
            entries_.Clear();
            frame_ = frame;
        }
        entries_.Add(new Entry(rect, text, style));
    }

    /// <summary>How many labels this frame has asked for so far.</summary>
    public static int count => frame_ == CurrentFrame() ? entries_.Count : 0;

    /// <summary>Draws this frame's labels; the frame renderer calls it after the UI.</summary>
    internal static void DrawQueued(IGraphics target)
    {
        if (frame_ != CurrentFrame()) return;
        for (var i = 0; i < entries_.Count; i++)
        {
            var e = entries_[i];
            var s = e.style;
            if (s.background.a > 0) target.FillRect(e.rect, s.background);
            if (string.IsNullOrEmpty(e.text) || s.fontSize <= 0) continue;
            var font = s.font.IsNull() ? null : s.font;
            // Bold is the same run drawn again one pixel to the right.
            if (s.bold) target.DrawText(e.text, font, s.fontSize, new RectF(e.rect.x + 1, e.rect.y, e.rect.width, e.rect.height), s.alignment, s.textColor);
            target.DrawText(e.text, font, s.fontSize, e.rect, s.alignment, s.textColor);
        }
    }

    private static int CurrentFrame() => EngineRuntime.current?.time.frameCount ?? -1;
}
