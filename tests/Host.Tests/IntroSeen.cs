using engine;
using gameplay;
using ostrum;

namespace tests;

/// <summary>
/// Saves the sample's intro as seen in a user folder, the way the game saves it, so a test starts as
/// a returning player whose first screen is the title.
/// </summary>
internal static class IntroSeen
{
    public const string Key = "intro_seen";

    /// <summary>Into the preferences file of a user folder, for a game started as its own process.</summary>
    public static void Save(string userFolder) => Save(PreferencesStore.Open(Path.Combine(userFolder, "preferences.json")));

    public static void Save(PreferencesStore store) => SaveInt(store, Key, 1);

    /// <summary>An integer saved encrypted under a key, the way the game's scripts save one.</summary>
    public static void SaveInt(PreferencesStore store, string key, int value)
    {
        var settings = BuiltinResources.Load<PrefsSettings>(PrefsSettings.AssetName)!;
        var saved = PreferencesStore.instance;
        try
        {
            PreferencesStore.instance = store;
            EncryptPrefs.SetKey(settings.PrefsEncryptKey, settings.PrefsEncryptIV);
            EncryptPrefs.SetInt(key, value);
            EncryptPrefs.Save();
        }
        finally
        {
            EncryptPrefs.SetKey("", "");
            PreferencesStore.instance = saved;
        }
    }
}
