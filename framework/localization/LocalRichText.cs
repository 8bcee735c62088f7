using engine;

namespace ostrum;

/// <summary>
/// A rich-text label that shows the active language's text for <see cref="textKey"/> in the font
/// asset that the language's text for <see cref="fontKey"/> names ("bundle*asset").
/// </summary>
public class LocalRichText : LocalComponent
{
    public string textKey = "";
    public string fontKey = "";
    [SerializedField] private RichText? text_;

    public LocalRichText() : base(true) { }

    public RichText? text => text_;

    public string Key
    {
        get => textKey;
        set
        {
            if (textKey == value) return;
            textKey = value;
            is_dirty_ = true;
            Refresh();
        }
    }

    protected override void OnLanguageChanged()
    {
        is_dirty_ = true;
        Refresh();
    }

    public void Refresh() => ApplyIfShown();

    public void Init()
    {
        if (text_.IsNull()) text_ = GetComponent<RichText>();
    }

    /// <summary>A font reference that resolves to no asset keeps the label's current font.</summary>
    public void SetLocalText()
    {
        if (!is_dirty_) return;
        Init();
        if (text_.IsNull()) return;
        text_!.text = string.IsNullOrEmpty(textKey) ? "" : Localization.instance.GetText(textKey);
        var reference = Localization.instance.GetABAsset(fontKey);
        if (ABAsset.IsValid(reference))
        {
            var font = ResourceManager.instance.LoadAsset<FontAsset>(reference);
            if (!font.IsNull()) text_.font = font;
        }
        is_dirty_ = false;
    }

    protected override void FindTarget() => Init();

    protected override void Apply() => SetLocalText();
}
