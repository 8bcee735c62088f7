using engine;

namespace ostrum;

/// <summary>
/// The game's texts, font and language-specific assets, looked up by key in the active language.
/// Languages are the rows of a language table; only the active one keeps its texts in memory.
/// Every effective language change sends code 0 to the observers, so localized components refresh.
/// </summary>
public class Localization : Subject
{
    private static Localization? instance_;
    private readonly List<Language> languages_ = new();
    // Never cleared: its rows stay alive as the languages' configs.
    private readonly ConfigParser<LanguageConfig> config_parser_ = new();

    public static Localization instance => instance_ ??= new Localization();

    public Language? activeLanguage { get; private set; }

    public List<Language> languages => languages_;

    /// <summary>Reads the language table; a repeated key is ignored, the first row wins.</summary>
    public void LoadLanguages(string configFile)
    {
        ConfigLoader.LoadConfig(config_parser_, configFile);
        foreach (var conf in config_parser_.GetDatas().Values)
        {
            if (GetLanguage(conf.Key) is null) AddLanguage(new Language(conf));
        }
    }

    /// <summary>
    /// Forgets every language and the active one but keeps the observers, so that tables read
    /// afterwards (new content after an update) load anew and the next change tells every observer.
    /// </summary>
    public void Clear()
    {
        activeLanguage?.Unload();
        activeLanguage = null;
        languages_.Clear();
        config_parser_.Clear();
    }

    public Language? GetLanguage(string id)
    {
        foreach (var lan in languages_)
            if (lan.ID == id) return lan;
        return null;
    }

    public void AddLanguage(Language lan) => languages_.Add(lan);

    /// <summary>
    /// The id of the first language listed for the device's language; failing that, the first
    /// language with no device languages (the fallback), or else the first language; "" with none.
    /// </summary>
    public string AutoDetectLanguage()
    {
        if (languages_.Count == 0) return "";
        Language? fallback = null;
        foreach (var lan in languages_)
        {
            if (IsEmpty(lan.config.ForSystemLanguages))
            {
                fallback = lan;
                break;
            }
        }
        fallback ??= languages_[0];
        var code = (int)SystemLanguages.device;
        foreach (var lan in languages_)
            if (lan.config.ForSystemLanguages?.Contains(code) == true) return lan.ID;
        return fallback.ID;
    }

    public void ChangeLanguage(string languageId)
    {
        var next = GetLanguage(languageId);
        if (next is null)
        {
            EngineLog.Error("not find language by id " + languageId);
            return;
        }
        if (activeLanguage is not null)
        {
            if (activeLanguage.ID == languageId) return;
            activeLanguage.Unload();
        }
        next.Load();
        activeLanguage = next;
        Notify(0);
    }

    /// <summary>The active language's text for <paramref name="key"/>; the key itself, silently, when no language is active.</summary>
    public string GetText(string key) => activeLanguage is null ? key : activeLanguage.GetText(key);

    public FontAsset? GetFont() => activeLanguage?.GetFont();

    /// <summary>The key's text split at "*" into bundle and asset name.</summary>
    public ABAsset GetABAsset(string key) => ABAsset.ParseFromStr(GetText(key), '*');

    /// <summary>The sprite the key's text names: "atlas/flags/flags*en" is sprite en of atlas flags in bundle atlas/flags.</summary>
    public Sprite? GetSprite(string key) => ResourceManager.instance.LoadSprite(GetABAsset(key));

    /// <summary>
    /// The per-language form of a bundle path: "ui/shop" becomes "ui/shop_en". With no active
    /// language there is no suffix to add: that is logged and the path comes back unchanged.
    /// </summary>
    public string GetLocalAssetPath(string path)
    {
        if (activeLanguage is null)
        {
            LogSystem.Error("no active language for the local asset path " + path);
            return path;
        }
        return path + "_" + activeLanguage.ID;
    }

    public T? GetLocalAsset<T>(string path, string res) where T : EngineObject =>
        ResourceManager.instance.LoadAsset<T>(GetLocalAssetPath(path), res);

    private static bool IsEmpty(List<int>? list) => list is null || list.Count == 0;

    /// <summary>Forgets the instance, its languages and its observers (tests).</summary>
    internal static void ResetForTests() => instance_ = null;
}
