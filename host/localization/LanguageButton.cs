using engine;
using ostrum;

namespace gameplay;

/// <summary>A button that switches the game to <see cref="languageId"/> and remembers the choice in the game archive.</summary>
public class LanguageButton : Component
{
    public string languageId = "";
    private Button? button_;

    protected override void OnStart()
    {
        button_ = GetComponent<Button>();
        button_?.onClick.AddListener(Choose);
    }

    public void Choose()
    {
        if (Localization.instance.GetLanguage(languageId) is null)
        {
            LogSystem.Error("language button: no language " + languageId);
            return;
        }
        Localization.instance.ChangeLanguage(languageId);
        Archive.Instance.SetLanguageID(languageId);
    }

    protected override void OnDestroy() => button_?.onClick.RemoveListener(Choose);
}
