using System.Globalization;

namespace engine;

/// <summary>
/// The device's language as a <see cref="SystemLanguage"/>: read from the operating system's UI
/// culture unless an override is set (tests, the host's --language option).
/// </summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> by_subtag_ = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.AFRIKAANS, ["ar"] = SystemLanguage.ARABIC, ["eu"] = SystemLanguage.BASQUE,
        ["be"] = SystemLanguage.BELARUSIAN, ["bg"] = SystemLanguage.BULGARIAN, ["ca"] = SystemLanguage.CATALAN,
        ["cs"] = SystemLanguage.CZECH, ["da"] = SystemLanguage.DANISH, ["nl"] = SystemLanguage.DUTCH,
        ["en"] = SystemLanguage.ENGLISH, ["et"] = SystemLanguage.ESTONIAN, ["fo"] = SystemLanguage.FAROESE,
        ["fi"] = SystemLanguage.FINNISH, ["fr"] = SystemLanguage.FRENCH, ["de"] = SystemLanguage.GERMAN,
        ["el"] = SystemLanguage.GREEK, ["he"] = SystemLanguage.HEBREW, ["iw"] = SystemLanguage.HEBREW,
        ["hu"] = SystemLanguage.HUNGARIAN, ["is"] = SystemLanguage.ICELANDIC, ["id"] = SystemLanguage.INDONESIAN,
        ["in"] = SystemLanguage.INDONESIAN, ["it"] = SystemLanguage.ITALIAN, ["ja"] = SystemLanguage.JAPANESE,
        ["ko"] = SystemLanguage.KOREAN, ["lv"] = SystemLanguage.LATVIAN, ["lt"] = SystemLanguage.LITHUANIAN,
        ["nb"] = SystemLanguage.NORWEGIAN, ["nn"] = SystemLanguage.NORWEGIAN, ["no"] = SystemLanguage.NORWEGIAN,
        ["pl"] = SystemLanguage.POLISH, ["pt"] = SystemLanguage.PORTUGUESE, ["ro"] = SystemLanguage.ROMANIAN,
        ["ru"] = SystemLanguage.RUSSIAN, ["sr"] = SystemLanguage.SERBO_CROATIAN, ["hr"] = SystemLanguage.SERBO_CROATIAN,
        ["bs"] = SystemLanguage.SERBO_CROATIAN, ["sh"] = SystemLanguage.SERBO_CROATIAN, ["sk"] = SystemLanguage.SLOVAK,
        ["sl"] = SystemLanguage.SLOVENIAN, ["es"] = SystemLanguage.SPANISH, ["sv"] = SystemLanguage.SWEDISH,
        ["th"] = SystemLanguage.THAI, ["tr"] = SystemLanguage.TURKISH, ["uk"] = SystemLanguage.UKRAINIAN,
        ["vi"] = SystemLanguage.VIETNAMESE, ["hi"] = SystemLanguage.HINDI,
    };

    /// <summary>When set, <see cref="device"/> reports this instead of the operating system's language.</summary>
    public static SystemLanguage? overrideLanguage;

    /// <summary>The device's language; <see cref="SystemLanguage.UNKNOWN"/> when the culture names none we know.</summary>
    public static SystemLanguage device => overrideLanguage ?? FromCultureName(CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// The language of a culture name such as "zh-CN", "zh-Hant-TW", "pt_BR.UTF-8" or "en".
    /// Works on the text alone, so it needs no culture data (invariant globalization included).
    /// </summary>
    public static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return SystemLanguage.UNKNOWN;
        // Locale names from the environment carry an encoding and a modifier: "zh_CN.UTF-8@pinyin".
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.ToLowerInvariant().Split('-', '_');
        if (parts[0] == "zh") return Chinese(parts);
        return by_subtag_.TryGetValue(parts[0], out var lang) ? lang : SystemLanguage.UNKNOWN;
    }

    /// <summary>
    /// A language given on a command line: its integer code ("40"), its member name in any letter
    /// case ("english") or a culture name ("ru-RU"). False when the text names no language.
    /// </summary>
    public static bool TryParse(string? text, out SystemLanguage language)
    {
        language = SystemLanguage.UNKNOWN;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
        {
            if (!Enum.IsDefined(typeof(SystemLanguage), code)) return false;
            language = (SystemLanguage)code;
            return true;
        }
        // Only a bare member name: the enum parser would also take lists such as "ENGLISH, FRENCH".
        if (IsMemberName(text) && Enum.TryParse(text, ignoreCase: true, out language)) return true;
        language = FromCultureName(text);
        return language != SystemLanguage.UNKNOWN;
    }

    private static bool IsMemberName(string text)
    {
        foreach (var c in text)
            if (!char.IsAsciiLetter(c) && c != '_') return false;
        return true;
    }

    private static SystemLanguage Chinese(string[] parts)
    {
        // A script subtag decides; a region stands in for it where none is given.
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "hans") return SystemLanguage.CHINESE_SIMPLIFIED;
            if (parts[i] == "hant") return SystemLanguage.CHINESE_TRADITIONAL;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "cn" or "sg" or "my": return SystemLanguage.CHINESE_SIMPLIFIED;
                case "tw" or "hk" or "mo": return SystemLanguage.CHINESE_TRADITIONAL;
            }
        }
        return SystemLanguage.CHINESE;
    }
}
