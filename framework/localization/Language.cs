using engine;

namespace ostrum;

/// <summary>
/// One language: its table row and, while it is the active language, its texts by key. The text
/// table's rows are read into a parser, copied into the map and dropped again.
/// </summary>
public class Language
{
    private readonly ConfigParser<TextConfig> text_config_ = new();
    private readonly Dictionary<string, string> text_map_ = new(StringComparer.Ordinal);
    private FontAsset? font_;
    private bool font_looked_up_;

    public Language(LanguageConfig conf)
    {
        config = conf;
        ID = conf.Key;
    }

    public string ID { get; }

    public LanguageConfig config { get; }

    /// <summary>How many texts are in memory; 0 while the language is not active.</summary>
    public int textCount => text_map_.Count;

    public void Load()
    {
        // A second load starts afresh rather than reporting every key as a duplicate of itself.
        text_map_.Clear();
        ConfigLoader.LoadConfig(text_config_, config.TextFile);
        foreach (var row in text_config_.GetDatas().Values)
        {
            var key = row.KeyName ?? "";
            string text;
            if (row.Text is null)
            {
                LogSystem.Warn("language text config is empty witch key is " + key);
                text = "";
            }
            else
            {
                text = row.Text.Replace("\\n", "\n", StringComparison.Ordinal);
            }
            if (!text_map_.TryAdd(key, text)) LogSystem.Error("language text key dumplicate " + key);
        }
        text_config_.Clear();
    }

    public void Unload()
    {
        text_map_.Clear();
        font_ = null;
        font_looked_up_ = false;
    }

    public string GetText(string key)
    {
        if (text_map_.TryGetValue(key, out var text)) return text;
        LogSystem.Error("not find text by key " + key);
        return key;
    }

    /// <summary>
    /// The language's font, or null when it has none. Every localized label asks for it, so it is
    /// loaded once per activation; a failed load is the resource manager's to report, once.
    /// </summary>
    public FontAsset? GetFont()
    {
        if (string.IsNullOrEmpty(config.FontFile)) return null;
        if (!font_looked_up_)
        {
            font_looked_up_ = true;
            font_ = ResourceManager.instance.LoadAsset<FontAsset>(config.FontPath, config.FontFile);
        }
        return font_.IsNull() ? null : font_;
    }
}
