/*
 * Puts localized text, font, sprite, child and rich text components on scene objects, changes the
 * language and checks what the objects then show. The constructor builds a small world on disk for
 * each test, with three languages, their text tables, fonts and a sprite atlas, loads it and
 * starts in "en". A test then creates its objects, runs a frame with host_.Step() so the
 * components take up the current language, calls ChangeLanguage and reads the labels, images or
 * children. Configuration, resources, localization and the logger are static state, so the
 * constructor resets them before use and Dispose resets them again.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;
using static tests.LocalizationTables;

namespace tests;

/// <summary>The localized components in a running frame loop, over real tables and built-in assets.</summary>
public sealed class LocalizedComponentTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_;
    private readonly Localization loc_;

    /// <summary>
    /// The order matters: the singletons are reset and pointed at the temporary directory first,
    /// the files are written next, and only then are the languages loaded and "en" chosen. Loading
    /// earlier would look for tables that are not there yet.
    /// </summary>
    public LocalizedComponentTests()
    {
        // Sends LogSystem lines to the engine log, where log_ can see them; the AssertClean and
        // errors checks depend on it.
        LogSystem.logger = new EngineLogger();
        ConfigLoader.ResetForTests();
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(Path.Combine(dir_.path, "res"));
        // Set after the reset, so that it lands on the instance the test goes on to use.
        ResourceManager.instance.loader = new ABResourceDirectLoader();
        Localization.ResetForTests();

        // Each row gives a language's name, its text table, its font and its system language code.
        // "xx" has no font and no code, which lets tests check that a label keeps the font it had.
        dir_.WriteTable("LanguageConfig", Languages(("en", "Text_en", "Sans", "10"), ("zh", "Text_zh", "Han", "40"), ("xx", "Text_xx", "", "")));
        // "pic" and "rich" hold asset references, a path and an asset name split by '*':
        // "atlas/flags/flags*en" is the sprite "en" in the flags atlas.
        dir_.WriteTable("Text_en", Texts(("title", "Ostrum"), ("flag", "flag_en"), ("pic", "atlas/flags/flags*en"), ("rich", "fonts*Rich")));
        // No font file called Missing is written below, so following "rich" in Chinese fails on
        // purpose.
        dir_.WriteTable("Text_zh", Texts(("title", "奥斯特鲁姆"), ("flag", "flag_zh"), ("pic", "atlas/flags/flags*zh"), ("rich", "fonts*Missing")));
        dir_.WriteTable("Text_xx", Texts(("title", "Xx")));
        dir_.Write("res/fonts/Sans.ttf", LocalizationTests.FakeFont());
        dir_.Write("res/fonts/Han.ttf", LocalizationTests.FakeFont());
        dir_.Write("res/fonts/Rich.ttf", LocalizationTests.FakeFont());
        dir_.Write("res/atlas/flags/flags.png", TestPng.Encode(48, 16, (_, _) => (255, 255, 255, 255)));
        // The two sprites differ in size, 16x8 and 32x16, so a size check can tell which one is
        // shown. Side by side they fill the 48 pixel width of the texture.
        dir_.Write("res/atlas/flags/flags.atlas.json", """
            { "texture": "flags.png", "sprites": [ { "name": "en", "x": 0, "y": 0, "w": 16, "h": 8 }, { "name": "zh", "x": 16, "y": 0, "w": 32, "h": 16 } ] }
            """);
        host_ = new HeadlessHost();
        loc_ = Localization.instance;
        loc_.LoadLanguages("LanguageConfig");
        loc_.ChangeLanguage("en");
    }

    public void Dispose()
    {
        // The host goes down while the singletons its components use are still set up. The
        // directory goes last, once the resource root no longer points into it.
        host_.Dispose();
        Localization.ResetForTests();
        ConfigLoader.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// Loads straight from the built-in resources, without the resource manager or a language, for
    /// tests that need a font set by hand.
    /// </summary>
    private static FontAsset Font(string name) => BuiltinResources.Load<FontAsset>("fonts/" + name)!;

    /// <summary>
    /// Builds a label with a LocalText and runs one frame, so the caller gets it already showing
    /// the current language. The flag and the key are set before that frame, so the component
    /// starts with both in place.
    /// </summary>
    private (SceneObject obj, Text label, LocalText local) Label(string key, bool immediately = false)
    {
        var obj = new SceneObject("Label", rect: true);
        var label = obj.AddComponent<Text>();
        var local = obj.AddComponent<LocalText>();
        local.isChangeImmediately = immediately;
        local.Key = key;
        host_.Step();
        return (obj, label, local);
    }

    [Fact]
    public void LocalTextShowsTheTextInTheLanguagesFontAndFollowsChanges()
    {
        var (_, label, _) = Label("title");
        Assert.Equal(("Ostrum", "Sans"), (label.text, label.font?.name));

        loc_.ChangeLanguage("zh");
        // No frame is stepped after ChangeLanguage: an active LocalText follows within the call
        // itself, even though Label leaves isChangeImmediately false.
        Assert.Equal(("奥斯特鲁姆", "Han"), (label.text, label.font?.name));

        // A language without a font of its own keeps the label's font.
        loc_.ChangeLanguage("xx");
        Assert.Equal(("Xx", "Han"), (label.text, label.font?.name));
        log_.AssertClean();
    }

    /// <summary>
    /// The flag matters only while the object is inactive. With false the label still reads
    /// "Ostrum" until SetActive(true) makes it catch up; with true it is Chinese before that. Both
    /// cases end with the same text.
    /// </summary>
    [Theory]
    [InlineData(false, "Ostrum")]
    [InlineData(true, "奥斯特鲁姆")]
    public void AHiddenLocalTextCatchesUpWhenEnabledUnlessItChangesAtOnce(bool immediately, string whileHidden)
    {
        var (obj, label, _) = Label("title", immediately);
        obj.SetActive(false);
        loc_.ChangeLanguage("zh");
        Assert.Equal(whileHidden, label.text);

        obj.SetActive(true);
        Assert.Equal("奥斯特鲁姆", label.text);
        log_.AssertClean();
    }

    [Fact]
    public void SettingTheSameKeyDoesNothingAndANewKeyRefreshes()
    {
        var (_, label, local) = Label("title");
        // The text set by hand is a marker: had setting the same key looked the text up again,
        // "Ostrum" would have replaced it.
        label.text = "changed by hand";
        local.Key = "title";
        Assert.Equal("changed by hand", label.text);

        local.Key = "flag";
        Assert.Equal("flag_en", label.text);
        log_.AssertClean();
    }

    [Fact]
    public void ADestroyedLocalTextNoLongerListens()
    {
        var (obj, label, local) = Label("title");
        // Only the component is destroyed, so the label lives on and would turn Chinese if the
        // component were still told of the change. The frame that follows gives the destruction
        // time to take effect.
        SceneObject.Destroy(local);
        host_.Step();
        loc_.ChangeLanguage("zh");
        Assert.Equal("Ostrum", label.text);
        Assert.False(obj.isDestroyed);
        log_.AssertClean();
    }

    [Fact]
    public void LocalFontChangesOnlyTheFontAndCatchesUpWhenEnabled()
    {
        var obj = new SceneObject("Label", rect: true);
        var label = obj.AddComponent<Text>();
        label.text = "fixed";
        obj.AddComponent<LocalFont>();
        host_.Step();
        Assert.Equal(("fixed", "Sans"), (label.text, label.font?.name));

        obj.SetActive(false);
        loc_.ChangeLanguage("zh");
        // An inactive LocalFont leaves the font alone by default; enabling the object below is
        // what brings in Han.
        Assert.Equal("Sans", label.font?.name);
        obj.SetActive(true);
        Assert.Equal(("fixed", "Han"), (label.text, label.font?.name));

        loc_.ChangeLanguage("xx");
        Assert.Equal("Han", label.font?.name);
        log_.AssertClean();
    }

    [Fact]
    public void LocalSpriteSetsTheImagesSpriteAndNativeSize()
    {
        var obj = new SceneObject("Flag", rect: true);
        var image = obj.AddComponent<Image>();
        var local = obj.AddComponent<LocalSprite>();
        local.key = "pic";
        host_.Step();
        // The component works out by itself what it drives: it finds the Image on its object and
        // reports IMAGE.
        Assert.Equal(EnumSpriteType.IMAGE, local.spriteType);
        // The rect takes the sprite's own size, so sizeDelta goes from 16x8 for "en" to 32x16 for
        // "zh".
        Assert.Equal(("en", new Vector2(16, 8)), (image.sprite?.name, obj.rectTransform!.sizeDelta));

        // Changes at once by default, hidden or not.
        obj.SetActive(false);
        loc_.ChangeLanguage("zh");
        Assert.Equal(("zh", new Vector2(32, 16)), (image.sprite?.name, obj.rectTransform!.sizeDelta));
        log_.AssertClean();
    }

    [Fact]
    public void LocalSpriteDrivesASpriteRendererAndWaitsForEnablingWhenNotImmediate()
    {
        var obj = new SceneObject("Flag");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var local = obj.AddComponent<LocalSprite>();
        local.key = "pic";
        local.isChangeImmediately = false;
        host_.Step();
        Assert.Equal((EnumSpriteType.SPRITE_RENDERER, "en"), (local.spriteType, renderer.sprite?.name));

        loc_.ChangeLanguage("zh");
        // The object is active here and still keeps the old sprite. Unlike LocalText, a
        // LocalSprite that is not immediate waits for its next enabling even when visible, which
        // is why the test switches the object off and on.
        Assert.Equal("en", renderer.sprite?.name);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("zh", renderer.sprite?.name);
        log_.AssertClean();
    }

    [Fact]
    public void LocalSpriteWithNothingToDriveChangesNothing()
    {
        var obj = new SceneObject("Empty", rect: true);
        var local = obj.AddComponent<LocalSprite>();
        local.key = "pic";
        host_.Step();
        loc_.ChangeLanguage("zh");

        Assert.Equal(EnumSpriteType.NONE, local.spriteType);
        // The one component is the LocalSprite itself, so it added no image or renderer to have
        // something to drive. The size below is likewise left as it was.
        Assert.Single(obj.components);
        Assert.Equal(new Vector2(100, 100), obj.rectTransform!.sizeDelta);
        log_.AssertClean();
    }

    [Fact]
    public void LocalChildShowsOnlyTheDirectChildNamedByTheText()
    {
        var root = new SceneObject("Flags");
        SceneObject Child(string name, Transform parent)
        {
            var c = new SceneObject(name);
            c.transform.SetParent(parent);
            return c;
        }
        var en = Child("flag_en", root.transform);
        var zh = Child("flag_zh", root.transform);
        var other = Child("other", root.transform);
        // Shares its name with the Chinese child but sits one level deeper, so a search that went
        // below the direct children would switch it too.
        var deep = Child("flag_zh", other.transform);
        root.AddComponent<LocalChild>().key = "flag";
        host_.Step();

        // The text for "flag" is "flag_en", so that child stays on and its siblings go off.
        // activeSelf is an object's own flag, so deep still reads true under its inactive parent.
        Assert.Equal((true, false, false, true), (en.activeSelf, zh.activeSelf, other.activeSelf, deep.activeSelf));
        Assert.Equal("flag_en", root.GetComponent<LocalChild>()!.activeChildName);

        loc_.ChangeLanguage("zh");
        Assert.Equal((false, true, false, true), (en.activeSelf, zh.activeSelf, other.activeSelf, deep.activeSelf));
        log_.AssertClean();
    }

    [Fact]
    public void LocalRichTextTakesItsFontFromTheReferenceAndKeepsItWhenTheReferenceFindsNothing()
    {
        var obj = new SceneObject("Rich", rect: true);
        var label = obj.AddComponent<RichText>();
        var local = obj.AddComponent<LocalRichText>();
        local.textKey = "title";
        // The font is found in two steps: "rich" gives the text "fonts*Rich", and that names the
        // asset. The label therefore gets Rich and not Sans, the font of the language.
        local.fontKey = "rich";
        host_.Step();
        // Created after the rich text, so it is told of a change later and shows whether a failure
        // there stops the round.
        var (_, later, _) = Label("title");
        Assert.Equal(("Ostrum", "Rich"), (label.text, label.font?.name));
        log_.AssertClean();

        // The Chinese reference names a font the bundle does not have: the strict back end throws,
        // which is logged, and the observers after this one still hear of the change.
        loc_.ChangeLanguage("zh");
        // The text has changed although the font lookup threw, and the label keeps the last font
        // that was found.
        Assert.Equal(("奥斯特鲁姆", "Rich"), (label.text, label.font?.name));
        Assert.Equal("奥斯特鲁姆", later.text);
        // Just the start of the message is compared, since the exception text that follows it can
        // vary. Single also checks that the failure is logged once.
        Assert.StartsWith("LocalRichText of 'Rich' could not follow the language change: System.InvalidOperationException: load asset failed, not find asset fonts/Missing",
            Assert.Single(log_.errors));
    }

    [Fact]
    public void LocalRichTextWithNoKeysShowsNothingAndKeepsItsFont()
    {
        var obj = new SceneObject("Rich", rect: true);
        var label = obj.AddComponent<RichText>();
        // Text and font are set before the component is added, to show that it clears the one and
        // leaves the other.
        label.text = "before";
        label.font = Font("Han");
        obj.AddComponent<LocalRichText>();
        host_.Step();

        Assert.Equal(("", "Han"), (label.text, label.font?.name));
        // The font lookup runs for the empty key too, and says what it could not find.
        Assert.Equal(new[] { "[Error]:not find text by key ", "[Error]:'' can't parse to ABAsset with spliter '*'" }, log_.errors);
    }

    [Fact]
    public void AddRecursiveEquipsTheLabelsThatAreNotLocalizedYet()
    {
        // The tree holds one case each: A is a bare label, B is already localized, Box has no
        // label, and C is a label one level further down, reached only by recursion.
        var root = new SceneObject("Panel", rect: true);
        SceneObject Node(string name, Transform parent, bool label)
        {
            var o = new SceneObject(name, rect: true);
            o.transform.SetParent(parent);
            if (label) o.AddComponent<Text>();
            return o;
        }
        var a = Node("A", root.transform, true);
        var b = Node("B", root.transform, true);
        b.AddComponent<LocalText>().Key = "title";
        var box = Node("Box", root.transform, false);
        var c = Node("C", box.transform, true);
        host_.Step();
        // Drops what the setup logged, so the messages checked below come from AddRecursive alone.
        log_.Clear();

        var helper = root.AddComponent<AddLocalFontHelper>();
        helper.AddRecursive();

        // A and C are counted; B is skipped for its LocalText and Box for having no Text.
        Assert.Equal(2, helper.totalAdd);
        Assert.NotNull(a.GetComponent<LocalFont>());
        Assert.Null(b.GetComponent<LocalFont>());
        Assert.Null(box.GetComponent<LocalFont>());
        Assert.False(c.GetComponent<LocalFont>()!.isChangeImmediately);
        Assert.Equal(new[] { "A added", "C added", "finish! total add 2" }, log_.messages);

        // A second run finds them localized already.
        helper.AddRecursive();
        // The total starts again with each run and does not add up across runs.
        Assert.Equal(0, helper.totalAdd);
        host_.Step();
        Assert.Equal("Sans", c.GetComponent<Text>()!.font?.name);
    }
}
