/*
 * Feeds damaged, valid and oversized values to the preferences store and checks what it keeps in
 * memory and on disk. Most tests call PreferencesStore directly on a file in a temporary folder;
 * the last starts the real game with that folder as its data root. EncryptPrefs takes no store
 * argument, so the test that uses it replaces the static PreferencesStore.instance, and Dispose
 * restores it.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>A preferences file is outside input too: whatever is in it, the game starts and exits cleanly.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    private readonly LogCapture log_ = new();
    private readonly TempDir dir_ = new();

    public void Dispose()
    {
        PreferencesStore.instance = saved_store_;
        EncryptPrefs.SetKey("", "");
        log_.Dispose();
        dir_.Dispose();
    }

    private string File_ => Path.Combine(dir_.path, "preferences.json");

    /// <summary>
    /// A float is stored as text, so the bare number 1.5 is a wrong type here. Other rows cover a
    /// number beyond int (1e30), two kinds under one key, a root that is no object, and a last row
    /// cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"float":null}}""")]
    [InlineData("""{"a":{"int":null}}""")]
    [InlineData("""{"a":{"string":null}}""")]
    [InlineData("""{"a":{"string":5}}""")]
    [InlineData("""{"a":{"int":"5"}}""")]
    [InlineData("""{"a":{"int":1e30}}""")]
    [InlineData("""{"a":{"float":"abc"}}""")]
    [InlineData("""{"a":{"float":1.5}}""")]
    [InlineData("""{"a":{"int":1,"string":"x"}}""")]
    [InlineData("""{"a":{}}""")]
    [InlineData("""{"a":null}""")]
    [InlineData("""{"a":[1]}""")]
    [InlineData("""[{"a":{"int":1}}]""")]
    [InlineData("""null""")]
    [InlineData("""{"a":{"int":1}""")]
    public void AFileWithANullOrWronglyTypedValueIsMovedAsideAndTheStoreStartsEmpty(string json)
    {
        // Puts the bad entry behind a good one: {"a":null} becomes {"kept":{"int":3},"a":null},
        // and a root such as null becomes the value of "x". The second file holds the row as it
        // stands.
        File.WriteAllText(File_, """{"kept":{"int":3},""" + (json.StartsWith('{') ? json[1..] : "\"x\":" + json + "}"));
        File.WriteAllText(Path.Combine(dir_.path, "whole.json"), json);
        foreach (var file in new[] { File_, Path.Combine(dir_.path, "whole.json") })
        {
            var store = PreferencesStore.Open(file);

            // Zero means that the valid "kept" entry is given up too: one bad value condemns the
            // whole file.
            Assert.Equal(0, store.count);
            Assert.False(File.Exists(file));
            Assert.Single(Directory.GetFiles(dir_.path, Path.GetFileName(file) + ".damaged-*"));
        }
        // Two files were opened, so two reports are due, one for each.
        Assert.Equal(2, log_.errors.Count(m => m.Contains(" is damaged (", StringComparison.Ordinal) && m.EndsWith("starting empty", StringComparison.Ordinal)));
    }

    [Fact]
    public void AWellFormedFileLoadsEveryKind()
    {
        File.WriteAllText(File_, """{"i":{"int":-4},"f":{"float":"2.5"},"s":{"string":"text"}}""");
        var store = PreferencesStore.Open(File_);
        Assert.Equal((-4, 2.5f, "text"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));
        log_.AssertClean();
    }

    [Fact]
    public void AValueTooLargeToStoreIsRefusedAtSetStringAndTheOldValueStays()
    {
        PreferencesStore.instance = PreferencesStore.Open(File_);
        EncryptPrefs.SetKey("MDEyMzQ1Njc4OWFiY2RlZmdoaWprbG1u", "cXPvnSY1i5p3bfEaJcQ4VW==");
        var store = PreferencesStore.instance;
        store.SetString("plain", "old");
        EncryptPrefs.SetString("secret", "old");

        // One character over the limit; the 1048577 in the message below therefore puts
        // MaxValueLength at 1048576.
        var huge = new string('x', PreferencesStore.MaxValueLength + 1);
        var plain = Assert.Throws<ArgumentException>(() => store.SetString("plain", huge));
        Assert.Contains("preferences value for key 'plain' is 1048577 characters long", plain.Message);
        // Encrypted as Base64, a text a little over three quarters of the limit is already too long.
        var big = new string('y', PreferencesStore.MaxValueLength * 3 / 4 + 16);
        foreach (var value in new[] { huge, big })
        {
            // The message must give the length of the text the caller passed, not that of its
            // encrypted form.
            var e = Assert.Throws<ArgumentException>(() => EncryptPrefs.SetString("secret", value));
            Assert.Contains($"the value for key 'secret' is too large to store ({value.Length} characters", e.Message);
        }

        Assert.Equal("old", store.GetString("plain"));
        Assert.Equal("old", EncryptPrefs.GetString("secret", ""));
        Assert.True(store.Save());
        // Reopening the file checks the saved copy, where the lines above checked the store in
        // memory.
        Assert.Equal("old", PreferencesStore.Open(File_).GetString("plain"));
    }

    [Fact]
    public async Task TheGameStartsAndExitsCleanlyOverAPreferencesFileWithANullFloat()
    {
        File.WriteAllText(File_, """{"adapt":{"float":null}}""");

        var (code, output) = await HostProcess.RunAsync("--headless", "--frames", "300", "--data-root", dir_.path);

        Assert.True(code == 0, output);
        Assert.Contains($"preferences file {File_} is damaged (", output);
        Assert.Contains("Lua main started", output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("could not be saved at exit", output);
        // The game saves again at exit, and that save must neither fail nor cause a second file to
        // be moved aside.
        Assert.Single(Directory.GetFiles(dir_.path, "preferences.json.damaged-*"));
    }
}
