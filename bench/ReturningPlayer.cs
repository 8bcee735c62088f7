using engine;
using gameplay;
using ostrum;

namespace bench;

/// <summary>Marks the sample's intro as seen in the current preferences, as the game saves it, so a start goes straight to the title.</summary>
internal static class ReturningPlayer
{
    public static void Save()
    {
        var settings = BuiltinResources.Load<PrefsSettings>(PrefsSettings.AssetName)!;
        EncryptPrefs.SetKey(settings.PrefsEncryptKey, settings.PrefsEncryptIV);
        EncryptPrefs.SetInt("intro_seen", 1);
        EncryptPrefs.Save();
        EncryptPrefs.SetKey("", "");
    }
}
