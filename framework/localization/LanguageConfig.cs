namespace ostrum;

/// <summary>One row of the language table: a language, its text table and its font.</summary>
public class LanguageConfig : Config
{
    /// <summary>The language id used everywhere else: the saved choice, lookups, asset-path suffixes.</summary>
    public string Key = "";
    public string Name = "";
    public int Index;
    /// <summary>The language's text table in the configuration bundle.</summary>
    public string TextFile = "";
    /// <summary>Bundle of the language's font.</summary>
    public string FontPath = "";
    /// <summary>The font asset's name; empty when the language has no font of its own.</summary>
    public string FontFile = "";
    /// <summary>Device language codes (<c>engine.SystemLanguage</c>) that pick this language; empty marks the fallback.</summary>
    public List<int> ForSystemLanguages = new();
}
