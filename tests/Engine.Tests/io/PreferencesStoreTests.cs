/*
 * Checks that preferences survive being written to disk and read again, also when the file is
 * damaged or a write was cut short. Changes are made on a store in memory and reach the file with
 * Save; the tests then call Open on the same path, so what they compare comes from the file and
 * not from the first store. Each test works in its own temporary directory.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

public class PreferencesStoreTests
{
    [Fact]
    public void TypedValuesSurviveASaveAndReopen()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.path, "prefs.json");
        var store = new PreferencesStore(file);
        store.SetInt("level", 12);
        store.SetFloat("volume", 0.35f);
        // Braces and quotes would come back altered if the text were used as a format or written
        // without escaping.
        store.SetString("name", "Ana {0} \"quoted\"");
        store.SetString("nothing", null);
        store.Save();

        var back = PreferencesStore.Open(file);
        Assert.Equal(12, back.GetInt("level"));
        Assert.Equal(0.35f, back.GetFloat("volume"));
        Assert.Equal("Ana {0} \"quoted\"", back.GetString("name"));
        // A key set to null still exists after reopening, so the caller's default is not used.
        Assert.Equal("", back.GetString("nothing", "default"));
        // A key read as another type gives the default.
        Assert.Equal(-1, back.GetInt("name", -1));
        Assert.False(back.HasKey("missing"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp*"));
    }

    [Fact]
    public void DeleteAndDeleteAllReachTheFile()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.path, "prefs.json");
        var store = new PreferencesStore(file);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // The key is removed in memory first; the Save that follows takes it out of the file.
        store.DeleteKey("a");
        store.Save();
        Assert.False(PreferencesStore.Open(file).HasKey("a"));
        store.DeleteAll();
        store.Save();
        Assert.Equal(0, PreferencesStore.Open(file).count);
    }

    [Fact]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty()
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        // The text breaks off after a comma with the outer brace still open, so it cannot be
        // parsed as JSON.
        var file = dir.Write("prefs.json", "{ \"a\": { \"int\": 1 }, ");
        var store = PreferencesStore.Open(file);
        Assert.Equal(0, store.count);
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(dir.path, "prefs.json.damaged-*"));
        Assert.Contains(log.errors, e => e.StartsWith($"preferences file {file} is damaged", StringComparison.Ordinal));
        // Moving the damaged file away frees its name, so the same store can save there again.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, PreferencesStore.Open(file).GetInt("a"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.path, "prefs.json");
        var store = new PreferencesStore(file);
        store.SetInt("a", 1);
        store.Save();
        // A writer killed after writing its temporary file never renamed it: the real file is untouched.
        File.WriteAllText(file + ".tmp", "{ broken");
        // Open reads only the real file, so the broken text beside it does no harm.
        Assert.Equal(1, PreferencesStore.Open(file).GetInt("a"));
        // The next save reuses the leftover temporary file instead of piling up another.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, PreferencesStore.Open(file).GetInt("a"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp*"));
    }
}
