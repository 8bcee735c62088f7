using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>
/// A real preferences store in a temporary folder, a test key for the encrypted layer, and the
/// engine log captured; everything static is put back afterwards.
/// </summary>
public class PrefsFixture : IDisposable
{
    // A key of 24 bytes and an IV of 16, the forms the build's settings use.
    public const string TestKey = "MDEyMzQ1Njc4OWFiY2RlZmdoaWprbG1u";
    public const string TestIV = "cXJzdHV2d3h5ejAxMjM0NQ==";

    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;

    public readonly TempDir dir = new();
    public readonly LogCapture log = new();

    public PrefsFixture()
    {
        file = Path.Combine(dir.path, "preferences.json");
        PreferencesStore.instance = PreferencesStore.Open(file);
        EncryptPrefs.SetKey(TestKey, TestIV);
        EncryptPrefs.key_prefix = "";
        SavedData.ResetForTests();
    }

    public string file { get; }

    public static PreferencesStore store => PreferencesStore.instance;

    /// <summary>Drops the in-memory store and opens the file again, as a new run of the game would.</summary>
    public void Reopen() => PreferencesStore.instance = PreferencesStore.Open(file);

    public virtual void Dispose()
    {
        PreferencesStore.instance = saved_store_;
        EncryptPrefs.SetKey("", "");
        EncryptPrefs.key_prefix = "";
        SavedData.ResetForTests();
        LogSystem.logger = new ConsoleLogger();
        log.Dispose();
        dir.Dispose();
    }
}
