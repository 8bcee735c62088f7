using engine;

namespace ostrum;

/// <summary>
/// The build's store links, loaded from the built-in resources as "StoreSettings": the Android
/// market link prefix and web store link prefix (each followed by the application identifier) and
/// the complete App Store page link. Missing, every link is empty and opening one is refused.
/// </summary>
public class StoreSettings : SettingsAsset
{
    public const string AssetName = "StoreSettings";

    private static StoreSettings? instance_;

    public string applicationId = "";
    public string androidMarketPrefix = "";
    public string androidWebStorePrefix = "";
    public string iosStoreLink = "";

    public static StoreSettings Instance => instance_ ??= BuiltinResources.Load<StoreSettings>(AssetName) ?? new StoreSettings();

    public string androidMarketLink => Join(androidMarketPrefix);

    public string androidWebStoreLink => Join(androidWebStorePrefix);

    private string Join(string prefix) => prefix.Length == 0 || applicationId.Length == 0 ? "" : prefix + applicationId;

    /// <summary>Reads the asset again on next use (tests).</summary>
    internal static void ResetForTests() => instance_ = null;
}
