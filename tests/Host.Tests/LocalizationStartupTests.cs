/*
 * Starts the real scene under a chosen device language and checks which language becomes active,
 * and which texts and fonts the loading screen then shows. RunStartUp does the start and Label
 * reads the screen, while the saved-language test first writes a choice to disk as an earlier run
 * would have. The last two tests start no scene and only parse the command-line option that names
 * the device language.
 */
using System.Numerics;
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The real start scene and sample tables: the language chosen at start-up, the localized loading screen, the language buttons.</summary>
public sealed class LocalizationStartupTests : GameTest
{
    private void RunStartUp(SystemLanguage device)
    {
        // Set before the scene is loaded, because the language is picked during start-up, in the
        // frames stepped below.
        SystemLanguages.overrideLanguage = device;
        StartScene();
        host_.Step(5);
    }

    /// <summary>
    /// A missing object or Text component ends the test with a null reference exception, not with a
    /// null result.
    /// </summary>
    private static Text Label(string path) => SceneObject.FindInScenes("Canvas/" + path)!.GetComponent<Text>()!;

    /// <summary>
    /// Both Chinese variants share the one "zh" language, and German, which the sample does not
    /// offer, ends in English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.CHINESE_SIMPLIFIED, "zh", "奥斯特鲁姆", "WenQuanYiMicroHei")]
    [InlineData(SystemLanguage.CHINESE_TRADITIONAL, "zh", "奥斯特鲁姆", "WenQuanYiMicroHei")]
    [InlineData(SystemLanguage.RUSSIAN, "ru", "ОСТРУМ", "DejaVuSans")]
    [InlineData(SystemLanguage.GERMAN, "en", "OSTRUM", "DejaVuSans")]
    public void WithNothingSavedTheDeviceLanguagePicksTheLanguage(SystemLanguage device, string id, string title, string font)
    {
        RunStartUp(device);

        Assert.Equal(id, Localization.instance.activeLanguage?.ID);
        Assert.Equal(title, Label("LoadingUI/Title").text);
        Assert.Equal(font, Label("LoadingUI/Title").font?.name);
        // A second label is checked because the font must follow the language on the whole screen,
        // not on the title alone.
        Assert.Equal(font, Label("LoadingUI/Percent").font?.name);
        // The tip's table text has a backslash-n: two lines on screen.
        Assert.Equal(2, Label("LoadingUI/Tip").text.Split('\n').Length);
        log_.AssertClean();
    }

    [Fact]
    public void TheSavedLanguageWinsOverTheDevice()
    {
        SaveStartup.LoadArchive();
        Archive.Instance.SetLanguageID("ru");
        Archive.Instance.Flush();
        EncryptPrefs.Save();
        // After the flush and save, the archive in memory is dropped and the store is opened again
        // from its file, so the start below can only learn "ru" from disk.
        Archive.ResetForTests();
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);

        // The device language differs from the saved one, so a start that ignored the save would
        // show Chinese and fail.
        RunStartUp(SystemLanguage.CHINESE_SIMPLIFIED);

        Assert.Equal("ru", Localization.instance.activeLanguage?.ID);
        Assert.Equal("ОСТРУМ", Label("LoadingUI/Title").text);
        log_.AssertClean();
    }

    [Fact]
    public void ALanguageButtonSwitchesTheScreenAndRemembersTheChoice()
    {
        RunStartUp(SystemLanguage.ENGLISH);
        Assert.Equal("OSTRUM", Label("LoadingUI/Title").text);

        // The Chinese button: 280 reference pixels left of the right edge, 44 above the bottom.
        // A click is a press and a release, one frame each.
        host_!.Click(new Vector2(1280 - 280, 720 - 44));
        host_.Step(2);

        // The scene is not loaded again, so the labels already on screen have to take the new text
        // and font.
        Assert.Equal("奥斯特鲁姆", Label("LoadingUI/Title").text);
        Assert.Equal("WenQuanYiMicroHei", Label("LoadingUI/Tip").font?.name);
        Assert.Equal("zh", Archive.Instance.languageID);
        log_.AssertClean();
    }

    /// <summary>
    /// The option takes a culture name, a number or a language name in lower case; 30 is the number
    /// that gives RUSSIAN.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.CHINESE_SIMPLIFIED)]
    [InlineData("30", SystemLanguage.RUSSIAN)]
    [InlineData("english", SystemLanguage.ENGLISH)]
    public void TheLanguageOptionNamesTheDeviceLanguage(string code, SystemLanguage expected)
    {
        var (options, error) = HostOptions.Parse(["--language", code]);
        Assert.Null(error);
        Assert.Equal(expected, options!.language);
    }

    [Fact]
    public void AnUnknownLanguageOptionIsRefused()
    {
        // Parse returns a pair: a refused option gives null options and a message, an accepted one
        // gives options and a null error.
        var (options, error) = HostOptions.Parse(["--language", "klingon"]);
        Assert.Null(options);
        Assert.Equal("--language takes a culture name such as zh-CN or a language code, not 'klingon'", error);
    }
}
