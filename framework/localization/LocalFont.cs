using engine;

namespace ostrum;

/// <summary>Gives a label the active language's font; the text itself is left alone.</summary>
public class LocalFont : LocalComponent
{
    [SerializedField] private Text? text_;

    public LocalFont() : base(false) { }

    public Text? text => text_;

    protected override void OnLanguageChanged()
    {
        is_dirty_ = true;
        Refresh();
    }

    public void Refresh() => ApplyIfShown();

    /// <summary>A language without a font of its own leaves the label's font as it is.</summary>
    public void SetLocalFont()
    {
        if (!is_dirty_ || text_.IsNull()) return;
        var font = Localization.instance.GetFont();
        if (font is not null) text_!.font = font;
        is_dirty_ = false;
    }

    protected override void FindTarget()
    {
        var label = GetComponent<Text>();
        if (label is not null) text_ = label;
    }

    protected override void Apply() => SetLocalFont();
}
