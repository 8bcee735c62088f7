using engine;

namespace ostrum;

/// <summary>Types out the text label on its object: <see cref="ShowTyping"/> shows the part of the text a fraction stands for.</summary>
public class TextTyping : Component
{
    private bool is_inited_;
    private UITextGraphic? text_;

    /// <summary>
    /// Shows the first ⌊t × length⌋ characters of the label's text (t clamped to 0..1; the length counts
    /// the text as written, markup included, while the shown characters leave markup out).
    /// </summary>
    public void ShowTyping(float t)
    {
        t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0f, 1f);
        if (!is_inited_)
        {
            // The label is taken on first use; without one yet, the next call looks again.
            text_ = GetComponent<RichText>() ?? GetComponent<UITextGraphic>();
            is_inited_ = text_ is not null;
        }
        if (text_.IsNull()) return;
        var length = text_!.text?.Length ?? 0;
        text_.maxVisibleCharacters = (int)MathF.Floor(t * length);
    }
}
