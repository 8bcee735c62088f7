/*
 * A new key or a language change goes through Refresh, which marks the label stale; SetLocalText
 * then writes text and font and clears the mark, so repeated calls cost nothing.
 */
using engine;

namespace ostrum;

/// <summary>A label that shows the active language's text for <see cref="Key"/>, in the language's font.</summary>
public class LocalText : LocalComponent
{
    [SerializedField] private string key_ = "";
    [SerializedField] private Text? text_;

    public LocalText() : base(false) { }

    public string Key
    {
        get => key_;
        set
        {
            if (key_ == value) return;
            key_ = value;
            Refresh();
        }
    }

    public Text? text => text_;

    protected override void OnLanguageChanged() => Refresh();

    public void Refresh()
    {
        is_dirty_ = true;
        ApplyIfShown();
    }

    public void SetLocalText()
    {
        // With no label the flag stays set, so a call after FindTarget has found one still writes
        // the text.
        if (!is_dirty_ || text_.IsNull()) return;
        text_!.text = Localization.instance.GetText(key_);
        var font = Localization.instance.GetFont();
        if (font is not null) text_.font = font;
        is_dirty_ = false;
    }

    protected override void FindTarget()
    {
        var label = GetComponent<Text>();
        // A lookup that finds nothing keeps the label already held in the field.
        if (label is not null) text_ = label;
    }

    protected override void Apply() => SetLocalText();
}
