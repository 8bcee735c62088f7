using System.Security.Cryptography;
using System.Text.Json;
using engine;
using ostrum;

namespace gameplay;

/// <summary>Start-up's part of the save: the preferences key from the build's settings, then the archive.</summary>
public static class SaveStartup
{
    private static bool is_archive_ready_;

    /// <summary>The archive has been through start-up's load (found or fresh), so it may be flushed.</summary>
    public static bool isArchiveReady => is_archive_ready_;

    /// <summary>
    /// Sets the encrypted preferences' key and loads <see cref="Archive.Instance"/>. A record that
    /// cannot be read is logged and the game goes on with a fresh one: the unreadable entry stays
    /// in the store until the record next changes.
    /// </summary>
    public static void LoadArchive()
    {
        var settings = BuiltinResources.Load<PrefsSettings>(PrefsSettings.AssetName)
            ?? throw new InvalidOperationException($"the built-in settings asset \"{PrefsSettings.AssetName}\" is missing");
        EncryptPrefs.SetKey(settings.PrefsEncryptKey, settings.PrefsEncryptIV);
        is_archive_ready_ = true;
        try
        {
            Archive.Instance.Load();
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or ArgumentException)
        {
            EngineLog.Error($"the saved archive \"{Archive.Key}\" cannot be read ({e.Message}); starting with a new record");
        }
    }

    /// <summary>The archive's delayed flush and save; the host drives it once per frame after it is loaded.</summary>
    public static void Tick()
    {
        if (is_archive_ready_) Archive.Instance.Tick();
    }

    /// <summary>Writes what the archive has not flushed yet, so quitting inside the delay loses nothing.</summary>
    public static void FlushOnExit()
    {
        if (!is_archive_ready_) return;
        Archive.Instance.Flush();
        SavedData.Save();
    }
}
