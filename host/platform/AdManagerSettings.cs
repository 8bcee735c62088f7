using engine;

namespace gameplay;

/// <summary>
/// The build's advertising and publisher identifiers, loaded from the built-in resources as
/// "AdManagerSettings". They are configuration of the build, never constants of the code.
/// </summary>
public class AdManagerSettings : SettingsAsset
{
    public const string AssetName = "AdManagerSettings";

    public static AdManagerSettings? instance;

    public string AppleID = "";
    public string iOSUmengAppid = "";
    public string iOSFacebookID = "";
    public string iOSFacebookDisplayname = "ios";
    public string AndroidUmengAppid = "";
    public string AndroidFacebookID = "";
    public string AndroidFacebookDisplayname = "Android";
    /// <summary>The publisher's AppsFlyer developer key.</summary>
    public string AppsFlyerDevKey = "";

    /// <summary>Loaded on first access; null (and tried again next time) when the asset is missing.</summary>
    public static AdManagerSettings? Instance
    {
        get
        {
            if (instance is not null) return instance;
            var loaded = BuiltinResources.Load<AdManagerSettings>(AssetName);
            if (loaded is null) return null;
            EngineLog.Log("AdManagerSettings Loaded");
            instance = loaded;
            return instance;
        }
    }
}
