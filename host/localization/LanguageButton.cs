using engine;
using ostrum;

namespace gameplay;

/// <summary>A button that switches the game to <see cref="languageId"/> and remembers the choice in the game archive.</summary>
public class LanguageButton : Component
{
    public string languageId = "";

    /// <summary>The sound (an "AudioConfig" id) a click plays; 0 plays none. The game's scripts set it once its sounds are in.</summary>
    public int clickAudioID;
    private Button? button_;

    protected override void OnStart()
    {
        button_ = GetComponent<Button>();
        button_?.onClick.AddListener(Choose);
    }

    public void Choose()
    {
        if (clickAudioID > 0) AudioSystem.instance.PlayAudio(clickAudioID);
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
