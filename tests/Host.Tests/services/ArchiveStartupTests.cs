/*
 * Starts the game through its launcher for a single frame and checks the shared Archive.Instance,
 * once with a record on disk and once without. The preferences must be written and the store
 * reopened before the start scene loads, because the archive is read within that first frame.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The real start scene loads the saved archive in its first stage, before the configuration bundle.</summary>
public sealed class ArchiveStartupTests : GameTest
{
    [Fact]
    public void SavedLanguageIsLoadedInTheFirstStage()
    {
        // A previous run saved a language with the build's key.
        var settings = BuiltinResources.Load<PrefsSettings>(PrefsSettings.AssetName)!;
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        EncryptPrefs.SetKey(settings.PrefsEncryptKey, settings.PrefsEncryptIV);
        EncryptPrefs.SetString(Archive.Key, DataJson.ToJson(new GameData { languageID = "de", version = "0.9.0" }));
        EncryptPrefs.Save();
        EncryptPrefs.SetKey("", "");
        // Reopening replaces the store used for writing, so the start sees just what Save put in
        // the file.
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);

        GameLauncher.LoadStartScene(host_.runtime);
        host_.Step(1);

        Assert.True(Archive.Instance.isLoaded);
        Assert.Equal(("de", "0.9.0"), (Archive.Instance.languageID, Archive.Instance.version));
        var messages = log_.messages.ToList();
        Assert.True(messages.IndexOf("==============tmp: load part game_archive") < messages.IndexOf("loading 0.1 at frame 0"));
        Assert.Empty(log_.errors);
    }

    [Fact]
    public void FirstRunStartsWithAFreshArchive()
    {
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        GameLauncher.LoadStartScene(host_.runtime);
        host_.Step(1);

        // With nothing saved the version is the application's own, whereas a loaded record keeps
        // the one it was saved with, 0.9.0 above.
        Assert.False(Archive.Instance.isLoaded);
        Assert.Equal(AppPaths.version, Archive.Instance.version);
        Assert.Equal("", Archive.Instance.languageID);
        Assert.Empty(log_.errors);
    }
}
