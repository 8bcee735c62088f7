using engine;

namespace gameplay;

/// <summary>
/// The build's key and IV of the encrypted preferences, loaded from the built-in resources as
/// "PrefsSettings". They are secrets of the build: they come from the shipped asset file, never
/// from this code, and changing them makes every existing save unreadable. Scripts reach none of it.
/// </summary>
[ScriptHidden]
public class PrefsSettings : SettingsAsset
{
    public const string AssetName = "PrefsSettings";

    /// <summary>Base64 of at least 16 bytes; the cipher uses the first 16.</summary>
    public string PrefsEncryptKey = "";

    /// <summary>Base64 of 16 bytes.</summary>
    public string PrefsEncryptIV = "";
}
