/*
 * Checks how SystemLanguages maps culture names and command-line texts to SystemLanguage values,
 * and that the numbers behind those values hold still. The mappings are plain calls from input to
 * result. The device language is different: it comes from the current UI culture unless the static
 * overrideLanguage is set, so Dispose clears that after each test.
 */
using engine;
using Xunit;

namespace tests;

/// <summary>Device culture names and command-line texts to the stable language codes that content tables store.</summary>
public sealed class SystemLanguagesTests : IDisposable
{
    public void Dispose() => SystemLanguages.overrideLanguage = null;

    [Theory]
    [InlineData("en-US", SystemLanguage.ENGLISH)]
    [InlineData("en", SystemLanguage.ENGLISH)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.RUSSIAN)]
    [InlineData("de_DE@euro", SystemLanguage.GERMAN)]
    [InlineData("zh", SystemLanguage.CHINESE)]
    [InlineData("zh-CN", SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("zh_SG", SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("zh-Hans", SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("zh-TW", SystemLanguage.CHINESE_TRADITIONAL)]
    [InlineData("zh-HK", SystemLanguage.CHINESE_TRADITIONAL)]
    // The script decides over the region.
    [InlineData("zh-Hant-CN", SystemLanguage.CHINESE_TRADITIONAL)]
    [InlineData("zh-Hans-HK", SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("nb-NO", SystemLanguage.NORWEGIAN)]
    [InlineData("hr-HR", SystemLanguage.SERBO_CROATIAN)]
    [InlineData("pt-BR", SystemLanguage.PORTUGUESE)]
    [InlineData("", SystemLanguage.UNKNOWN)]
    [InlineData("C", SystemLanguage.UNKNOWN)]
    [InlineData("POSIX", SystemLanguage.UNKNOWN)]
    [InlineData("tlh", SystemLanguage.UNKNOWN)]
    public void CultureNamesMapToLanguages(string name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCultureName(name));

    /// <summary>
    /// Tables store the number, not the name, so a member inserted or reordered in the enum would
    /// make existing rows mean another language.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.CHINESE, 6)]
    [InlineData(SystemLanguage.ENGLISH, 10)]
    [InlineData(SystemLanguage.RUSSIAN, 30)]
    [InlineData(SystemLanguage.CHINESE_SIMPLIFIED, 40)]
    [InlineData(SystemLanguage.UNKNOWN, 42)]
    public void CodesStoredInContentNeverMove(SystemLanguage language, int code) => Assert.Equal(code, (int)language);

    /// <summary>
    /// A text may be a code, a culture name or a member name in any case. "99" is a number but no
    /// member, and "ENGLISH, FRENCH" is a list that Enum.TryParse by itself would combine into one
    /// value; both are refused. "unknown" is accepted as a member name, so the return value, not
    /// UNKNOWN, tells a refusal.
    /// </summary>
    [Theory]
    [InlineData("40", true, SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("zh-CN", true, SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("russian", true, SystemLanguage.RUSSIAN)]
    [InlineData("ENGLISH", true, SystemLanguage.ENGLISH)]
    [InlineData("unknown", true, SystemLanguage.UNKNOWN)]
    [InlineData("99", false, SystemLanguage.UNKNOWN)]
    [InlineData("-1", false, SystemLanguage.UNKNOWN)]
    [InlineData("ENGLISH, FRENCH", false, SystemLanguage.UNKNOWN)]
    [InlineData("klingon", false, SystemLanguage.UNKNOWN)]
    [InlineData(" ", false, SystemLanguage.UNKNOWN)]
    public void CommandLineTextsNameALanguageOrAreRefused(string text, bool ok, SystemLanguage expected)
    {
        Assert.Equal(ok, SystemLanguages.TryParse(text, out var language));
        if (ok) Assert.Equal(expected, language);
    }

    [Fact]
    public void TheOverrideStandsInForTheDevice()
    {
        SystemLanguages.overrideLanguage = SystemLanguage.JAPANESE;
        Assert.Equal(SystemLanguage.JAPANESE, SystemLanguages.device);
        SystemLanguages.overrideLanguage = null;
        // The expected value is worked out from the machine's own culture, so the test does not
        // depend on where it runs.
        Assert.Equal(SystemLanguages.FromCultureName(System.Globalization.CultureInfo.CurrentUICulture.Name), SystemLanguages.device);
    }
}
