/*
 * Tests how Localization loads its language list, chooses and activates a language, and then
 * serves texts, fonts, sprites and asset paths for it. A test writes its tables and resource files
 * into a temporary folder, calls LoadLanguages and, where needed, ChangeLanguage, then checks both
 * the answers and the log. Localization, the config loader, the resource manager and the device
 * language are static, so the constructor resets and points them at the folder, and Dispose resets
 * them again.
 */
using engine;
using ostrum;
using testkit;
using Xunit;
using static tests.LocalizationTables;

namespace tests;

/// <summary>The language service over real tables read from a folder, and assets from the built-in resources.</summary>
public sealed class LocalizationTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    /// <summary>
    /// Keeps the received codes in order, so a test can check both how often observers were told
    /// and with which code.
    /// </summary>
    private sealed class Counter : IObserver
    {
        public readonly List<int> codes = new();

        public void Receive(ISubject subject, int code) => codes.Add(code);
    }

    public LocalizationTests()
    {
        LogSystem.logger = new EngineLogger();
        // The loader is reset before its folder is set, and the resource manager below before it
        // gets its loader, so that a reset cannot undo the set-up.
        ConfigLoader.ResetForTests();
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(Path.Combine(dir_.path, "res"));
        ResourceManager.instance.loader = new ABResourceDirectLoader();
        Localization.ResetForTests();
        SystemLanguages.overrideLanguage = null;
    }

    public void Dispose()
    {
        Localization.ResetForTests();
        SystemLanguages.overrideLanguage = null;
        ConfigLoader.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        // The log capture and the folder go last, after the services that used them have been
        // reset.
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// Writes a language table with en and zh plus their texts, and loads it. No language is active
    /// on return, so callers must change to one first if they need texts.
    /// </summary>
    private Localization LoadTwoLanguages()
    {
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "", "10"), ("zh", "Text_zh", "", "6*40")));
        // The doubled backslash puts the two characters \ and n into the cell. A real line break
        // would end the table row.
        dir_.WriteTable("Text_en", Texts(("title", "Ostrum"), ("two", "Line1\\nLine2")));
        dir_.WriteTable("Text_zh", Texts(("title", "奥斯特鲁姆")));
        var loc = Localization.instance;
        loc.LoadLanguages("LanguageConfig");
        return loc;
    }

    [Fact]
    public void RepeatedLanguageKeyKeepsTheFirstRowAndTableOrder()
    {
        // The third row repeats "en" with another text table; it is dropped without a log entry,
        // so its Other_en must not appear.
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "", "10"), ("fr", "Text_fr", "", "14"), ("en", "Other_en", "", "")));
        Localization.instance.LoadLanguages("LanguageConfig");

        Assert.Equal(new[] { "en", "fr" }, Localization.instance.languages.Select(l => l.ID));
        Assert.Equal("Text_en", Localization.instance.GetLanguage("en")!.config.TextFile);
        Assert.Equal(new[] { 10 }, Localization.instance.GetLanguage("en")!.config.ForSystemLanguages);
        Assert.Null(Localization.instance.GetLanguage("de"));
        // Loading the list does not activate a language.
        Assert.Null(Localization.instance.activeLanguage);
        log_.AssertClean();
    }

    [Theory]
    // Lists per language, "-" for an empty one. A [10], B [], C [40]: a device language nobody lists gets the fallback B.
    [InlineData("10|-|40", SystemLanguage.CHINESE, "B")]
    [InlineData("10|-|40", SystemLanguage.CHINESE_SIMPLIFIED, "C")]
    [InlineData("10|-|40", SystemLanguage.ENGLISH, "A")]
    // With no empty list the first language is the fallback; the first listing wins.
    [InlineData("10|40|40", SystemLanguage.UNKNOWN, "A")]
    [InlineData("10|40|40", SystemLanguage.CHINESE_SIMPLIFIED, "B")]
    [InlineData("-|6*40|-", SystemLanguage.CHINESE, "B")]
    public void AutoDetectPicksTheListedLanguageOrTheFallback(string codes, SystemLanguage device, string expected)
    {
        // Turns "10|-|40" into the cells "10", "" and "40", which go to A, B and C in that order.
        var lists = codes.Split('|').Select(c => c == "-" ? "" : c).ToArray();
        var keys = new[] { "A", "B", "C" };
        dir_.WriteTable("LanguageConfig", Languages(lists.Select((c, i) => (keys[i], "T" + i, "", c)).ToArray()));
        Localization.instance.LoadLanguages("LanguageConfig");
        SystemLanguages.overrideLanguage = device;

        Assert.Equal(expected, Localization.instance.AutoDetectLanguage());
        log_.AssertClean();
    }

    [Fact]
    public void AutoDetectWithoutLanguagesGivesTheEmptyId()
    {
        // No table was loaded, so there is not even a first language to fall back on; the answer
        // is an empty string, not null.
        Assert.Equal("", Localization.instance.AutoDetectLanguage());
    }

    [Fact]
    public void ChangingLanguageNotifiesOnceAndOnlyOnAnEffectiveChange()
    {
        var loc = LoadTwoLanguages();
        var counter = new Counter();
        loc.AddObserver(counter);

        loc.ChangeLanguage("en");
        Assert.Equal(new[] { 0 }, counter.codes);
        Assert.Equal("Ostrum", loc.GetText("title"));

        // Changing to the language that is already active is no change, so the observer hears
        // nothing.
        loc.ChangeLanguage("en");
        Assert.Equal(new[] { 0 }, counter.codes);

        // Held before the switch so that its texts can be checked once it is no longer active.
        var en = loc.activeLanguage!;
        loc.ChangeLanguage("zh");
        Assert.Equal(new[] { 0, 0 }, counter.codes);
        Assert.Equal("奥斯特鲁姆", loc.GetText("title"));
        // The language that was left has let go of its texts.
        Assert.Equal(0, en.textCount);

        // Back again: the text table is read afresh.
        loc.ChangeLanguage("en");
        Assert.Equal("Ostrum", loc.GetText("title"));
        log_.AssertClean();

        loc.ChangeLanguage("de");
        log_.AssertSingle(EnumLogLevel.ERROR, "not find language by id de");
        // An unknown id leaves the active language as it was. It is also the same object as in the
        // first activation, and the count stays at the three real changes.
        Assert.Same(en, loc.activeLanguage);
        Assert.Equal(3, counter.codes.Count);
    }

    [Fact]
    public void TextsTurnBackslashNIntoLineBreaksAndReportMissingKeys()
    {
        var loc = LoadTwoLanguages();
        loc.ChangeLanguage("en");

        Assert.Equal("Line1\nLine2", loc.GetText("two"));
        Assert.Equal(2, loc.GetText("two").Split('\n').Length);
        log_.AssertClean();

        // A missing key comes back as the text itself, along with an error, so the caller still
        // gets something to show.
        Assert.Equal("nothing", loc.GetText("nothing"));
        log_.AssertSingle(EnumLogLevel.ERROR, "[Error]:not find text by key nothing");
    }

    [Fact]
    public void DuplicateAndEmptyTextRowsKeepTheFirstTextAndAreLogged()
    {
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "", "")));
        // The empty cell claims its key just as a filled one does, so the later "blank" row counts
        // as a duplicate and "late" is not used.
        dir_.WriteTable("Text_en", Texts(("a", "first"), ("blank", null), ("a", "second"), ("blank", "late")));
        var loc = Localization.instance;
        loc.LoadLanguages("LanguageConfig");
        loc.ChangeLanguage("en");

        Assert.Equal("first", loc.GetText("a"));
        Assert.Equal("", loc.GetText("blank"));
        // The entries follow the order of the rows: the empty second, then the repeated third and
        // fourth.
        Assert.Equal(new[]
        {
            (EnumLogLevel.WARNING, "[Warn]:language text config is empty witch key is blank"),
            (EnumLogLevel.ERROR, "[Error]:language text key dumplicate a"),
            (EnumLogLevel.ERROR, "[Error]:language text key dumplicate blank"),
        }, log_.lines);
    }

    [Fact]
    public void ABrokenTextTableKeepsTheRowsReadBeforeTheFault()
    {
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "", "")));
        // The added row has "x" where the other rows have a number, which makes the parsing fail
        // after "a" has been read.
        dir_.WriteTable("Text_en", Texts(("a", "A")) + "x\tb\tB\n");
        var loc = Localization.instance;
        loc.LoadLanguages("LanguageConfig");
        loc.ChangeLanguage("en");

        // The fault does not stop the change: the language becomes active with the texts read so
        // far.
        Assert.Equal("en", loc.activeLanguage!.ID);
        Assert.Equal("A", loc.GetText("a"));
        Assert.StartsWith("parse Text_en failed!", Assert.Single(log_.errors));
    }

    [Fact]
    public void WithNoActiveLanguageLookupsGiveTheKeySilently()
    {
        var loc = LoadTwoLanguages();

        // Unlike a missing key in an active language, this lookup logs no error.
        Assert.Equal("title", loc.GetText("title"));
        Assert.Null(loc.GetFont());
        log_.AssertClean();

        // No suffix can be added without a language: said once, the path stays as it was.
        Assert.Equal("ui/shop", loc.GetLocalAssetPath("ui/shop"));
        log_.AssertSingle(EnumLogLevel.ERROR, "[Error]:no active language for the local asset path ui/shop");
    }

    [Fact]
    public void LocalAssetsComeFromTheLanguagesBundle()
    {
        var loc = LoadTwoLanguages();
        // The folder is the asked path with "_" and the language id added, so "ui/shop" becomes
        // "ui/shop_en" for en.
        dir_.Write("res/ui/shop_en/Banner.txt", "english banner");
        loc.ChangeLanguage("en");

        Assert.Equal("ui/shop_en", loc.GetLocalAssetPath("ui/shop"));
        Assert.Equal("english banner", loc.GetLocalAsset<TextAsset>("ui/shop", "Banner")!.text);
        log_.AssertClean();
    }

    [Fact]
    public void SpritesAndAssetReferencesAreNamedByTheLanguagesText()
    {
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "", "")));
        // A text can name an asset: the part before '*' is the bundle and the part after it the
        // asset name. The second text has no '*' and serves the failing case.
        dir_.WriteTable("Text_en", Texts(("flag", "atlas/flags/flags*en"), ("plain", "no reference")));
        dir_.Write("res/atlas/flags/flags.png", TestPng.Encode(8, 4, (x, _) => x < 4 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        // The sprite is the right half of the 8 by 4 image, so its rectangle starts at x = 4; a
        // rectangle for the whole texture would start at 0.
        dir_.Write("res/atlas/flags/flags.atlas.json", """{ "texture": "flags.png", "sprites": [ { "name": "en", "x": 4, "y": 0, "w": 4, "h": 4 } ] }""");
        var loc = Localization.instance;
        loc.LoadLanguages("LanguageConfig");
        loc.ChangeLanguage("en");

        var asset = loc.GetABAsset("flag");
        Assert.Equal(("atlas/flags/flags", "en"), (asset.ab, asset.assetName));
        var sprite = loc.GetSprite("flag");
        Assert.NotNull(sprite);
        Assert.Equal(new RectF(4, 0, 4, 4), sprite!.rect);
        log_.AssertClean();

        // A text that is no reference gives an empty ABAsset and one error, not an exception.
        Assert.True(loc.GetABAsset("plain").IsEmpty());
        log_.AssertSingle(EnumLogLevel.ERROR, "[Error]:'no reference' can't parse to ABAsset with spliter '*'");
    }

    [Fact]
    public void TheFontIsTheLanguagesOwnAndLoadedOncePerActivation()
    {
        // Both languages share one text table and differ in the font: en names Sans and xx leaves
        // the cell empty.
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "Sans", ""), ("xx", "Text_en", "", "")));
        dir_.WriteTable("Text_en", Texts(("a", "A")));
        dir_.Write("res/fonts/Sans.ttf", FakeFont());
        var loc = Localization.instance;
        loc.LoadLanguages("LanguageConfig");

        loc.ChangeLanguage("en");
        var font = loc.GetFont();
        Assert.Equal("Sans", font!.name);
        Assert.Same(font, loc.GetFont());
        loc.ChangeLanguage("xx");
        // The font of the language that was left must not linger; with none configured the answer
        // is null, without an error.
        Assert.Null(loc.GetFont());
        log_.AssertClean();
    }

    // A real font file: the font asset checks a font whole before anything may draw with it.
    internal static byte[] FakeFont()
    {
        // Climbs from the test's output folder to the one that holds Ostrum.slnx, so the tests
        // must run from inside that tree. With no such folder above, dir ends as null and the next
        // line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ostrum.slnx"))) dir = dir.Parent;
        // The bytes are those of DejaVuSans, yet the test expects the name "Sans", so the name
        // follows the asset and not the font data.
        return File.ReadAllBytes(Path.Combine(dir!.FullName, "content", "Bundles", "fonts", "DejaVuSans.ttf"));
    }
}
