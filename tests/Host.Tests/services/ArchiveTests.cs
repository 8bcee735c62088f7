/*
 * Checks how the game's record goes from memory to the preferences store, from there to the file,
 * and back in a later run. A change marks the archive dirty, a flush moves it to the store, and a
 * save writes the store to disk. NewRun stands for a restart by reopening the file and rebuilding
 * the archive. The store, archive, key and user folder are static state, so the constructor
 * redirects or resets them and Dispose puts them back for the tests that follow.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The game archive against a real preferences file, with the build's own key.</summary>
public sealed class ArchiveTests : IDisposable
{
    private readonly TempDir data_ = new();
    private readonly LogCapture log_ = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the store from before
    /// the test swaps in its own.
    /// </summary>
    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public ArchiveTests()
    {
        AppPaths.SetUserFolder(data_.path);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        Archive.ResetForTests();
        SavedData.ResetForTests();
    }

    public void Dispose()
    {
        runtime_.Dispose();
        Archive.ResetForTests();
        SavedData.ResetForTests();
        EncryptPrefs.SetKey("", "");
        PreferencesStore.instance = saved_store_;
        AppPaths.SetUserFolder(null);
        log_.Dispose();
        // The temporary folder goes last, once neither the store nor the user folder refers to it.
        data_.Dispose();
    }

    /// <summary>A new run of the game: the store is read from its file and the archive built afresh.</summary>
    private static Archive NewRun()
    {
        // Changes that were not saved are lost here, as they would be when the process ends.
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        Archive.ResetForTests();
        SaveStartup.LoadArchive();
        return Archive.Instance;
    }

    [Fact]
    public void FreshArchiveIsStampedWithTheApplicationVersionAndMarkedDirty()
    {
        var a = NewRun();
        Assert.False(a.isLoaded);
        Assert.Equal(AppPaths.version, a.version);
        Assert.Matches(@"^\d+\.\d+\.\d+$", a.version);
        Assert.True(a.isDirty);
        Assert.Equal((0, 0, true, "", false), (a.gold, a.diamond, a.isAudioOn, a.languageID, a.isDebugAD));
        log_.AssertClean();
    }

    /// <summary>
    /// Each case starts from 10 gold: 10 + 5 = 15, a set to 5 gives 5, and 10 - 12 = -2, so the
    /// amount is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(5, false, 15)]
    [InlineData(5, true, 5)]
    [InlineData(-12, false, -2)]
    public void ModGoldAddsOrSetsAndMarksDirty(int mod, bool isSet, int expected)
    {
        var a = NewRun();
        a.ModGold(10, true);
        // The flush clears the mark left by the first change, so the mark checked at the end can
        // come only from the second.
        a.Flush();
        Assert.False(a.isDirty);

        a.ModGold(mod, isSet);
        Assert.Equal(expected, a.gold);
        Assert.True(a.isDirty);
    }

    [Fact]
    public void ArchiveFlushesSavesAndComesBackInTheNextRun()
    {
        var a = NewRun();
        a.ModGold(250, false);
        a.SetIsDebugAD(true);
        // Auto-flush 5 s after the first change, then auto-save 5 s after the flush.
        for (var i = 0; i < 50 && !File.Exists(AppPaths.preferencesFile); i++)
        {
            // Steps of 0.25 s reach the expected 10 s after 40 rounds; the limit of 50 rounds
            // (12.5 s) ends the loop if no file appears. A quarter is exact in binary, so the time
            // can be compared without a tolerance.
            runtime_.Step(1, 0.25);
            a.Tick();
        }
        Assert.True(File.Exists(AppPaths.preferencesFile));
        Assert.Equal(10.0, GameTime.time);
        Assert.DoesNotContain("250", File.ReadAllText(AppPaths.preferencesFile));

        var again = NewRun();
        Assert.True(again.isLoaded);
        Assert.Equal((250, true, AppPaths.version), (again.gold, again.isDebugAD, again.version));
        // A loaded record matches what is stored and starts clean, unlike a fresh one, which is
        // dirty from the start.
        Assert.False(again.isDirty);
        // The list covers both runs: the first logs no load, having found no record, and the two
        // changes share one flush.
        Assert.Equal(new[] { "==============tmp: flush part game_archive", "==============tmp: load part game_archive" }, log_.messages);
    }

    [Fact]
    public void SavedLanguageIsReadBack()
    {
        NewRun();
        EncryptPrefs.SetString(Archive.Key, DataJson.ToJson(new GameData { languageID = "fr" }));
        EncryptPrefs.Save();

        Assert.Equal("fr", NewRun().languageID);
    }

    [Fact]
    public void UnreadableArchiveIsLoggedAndTheGameGoesOnWithANewRecord()
    {
        NewRun();
        // Written straight to the store under the hashed key, past the encryption, so that
        // decrypting it fails in the next run.
        PreferencesStore.instance.SetString(EncryptPrefs.GetHash(Archive.Key), "this is not ciphertext");
        PreferencesStore.instance.Save();
        log_.Clear();

        var a = NewRun();
        Assert.False(a.isLoaded);
        Assert.Equal(0, a.gold);
        var error = Assert.Single(log_.errors);
        Assert.StartsWith("the saved archive \"game_archive\" cannot be read (", error);
        Assert.EndsWith("); starting with a new record", error);
        // Left in place until the record changes.
        Assert.Equal("this is not ciphertext", PreferencesStore.instance.GetString(EncryptPrefs.GetHash(Archive.Key)));
    }

    [Fact]
    public void TheBuildsKeyComesFromItsSettings()
    {
        var settings = BuiltinResources.Load<PrefsSettings>(PrefsSettings.AssetName)!;
        Assert.Equal(24, Convert.FromBase64String(settings.PrefsEncryptKey).Length);
        Assert.Equal(16, Convert.FromBase64String(settings.PrefsEncryptIV).Length);

        NewRun().ModGold(1, false);
        Archive.Instance.Flush();
        // Flush alone has already put the encrypted record in the store, so it is read back here
        // without a save to the file.
        var stored = PreferencesStore.instance.GetString(EncryptPrefs.GetHash(Archive.Key));
        // Decrypting with the settings' own key must give JSON, which opens with a brace; this
        // shows which key the archive was written with.
        Assert.StartsWith("{", EncryptUtil.Decrypt(stored, settings.PrefsEncryptKey, settings.PrefsEncryptIV));
    }
}
