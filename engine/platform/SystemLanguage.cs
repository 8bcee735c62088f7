namespace engine;

/// <summary>
/// The languages the engine tells apart, with stable integer codes: content tables store these
/// codes (a language row's "ForSystemLanguages"), so a member's number never changes and new
/// members are only ever added at the end. SystemLanguage.md beside this file lists the culture
/// names that map to each code.
/// </summary>
public enum SystemLanguage
{
    AFRIKAANS = 0,
    ARABIC = 1,
    BASQUE = 2,
    BELARUSIAN = 3,
    BULGARIAN = 4,
    CATALAN = 5,
    /// <summary>Chinese with neither script nor region given.</summary>
    CHINESE = 6,
    CZECH = 7,
    DANISH = 8,
    DUTCH = 9,
    ENGLISH = 10,
    ESTONIAN = 11,
    FAROESE = 12,
    FINNISH = 13,
    FRENCH = 14,
    GERMAN = 15,
    GREEK = 16,
    HEBREW = 17,
    HUNGARIAN = 18,
    ICELANDIC = 19,
    INDONESIAN = 20,
    ITALIAN = 21,
    JAPANESE = 22,
    KOREAN = 23,
    LATVIAN = 24,
    LITHUANIAN = 25,
    NORWEGIAN = 26,
    POLISH = 27,
    PORTUGUESE = 28,
    ROMANIAN = 29,
    RUSSIAN = 30,
    SERBO_CROATIAN = 31,
    SLOVAK = 32,
    SLOVENIAN = 33,
    SPANISH = 34,
    SWEDISH = 35,
    THAI = 36,
    TURKISH = 37,
    UKRAINIAN = 38,
    VIETNAMESE = 39,
    CHINESE_SIMPLIFIED = 40,
    CHINESE_TRADITIONAL = 41,
    /// <summary>The device reports no language, or one not listed here.</summary>
    UNKNOWN = 42,
    HINDI = 43,
}
