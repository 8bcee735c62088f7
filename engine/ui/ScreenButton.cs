namespace engine;

/// <summary>
/// Immediate-mode buttons for developer panels: a component calls <see cref="Draw"/> in every frame
/// it wants the button, which shows as a <see cref="ScreenLabel"/> and answers true in the frame the
/// pointer is released over it after going down over it.
/// </summary>
public static class ScreenButton
{
    private static RectF? pressed_in_;

    public static bool Draw(RectF rect, string text, LabelStyle style)
    {
        ScreenLabel.Draw(rect, text, style);
        var clicked = false;
        for (var i = 0; i < PointerInput.changeCount; i++)
        {
            var c = PointerInput.GetChange(i);
            var inside = rect.Contains(c.position);
            if (c.down)
            {
                if (inside) pressed_in_ = rect;
            }
            else
            {
                if (inside && pressed_in_ == rect) clicked = true;
                if (pressed_in_ == rect) pressed_in_ = null;
            }
        }
        return clicked;
    }
}
