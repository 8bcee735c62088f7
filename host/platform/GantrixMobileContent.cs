namespace gameplay;

/// <summary>The application's identity toward the publisher's services; the ids come from the build's settings.</summary>
public static class GantrixMobileContent
{
    public const string Channel = "GooglePlay";
    public const string AppsFlyerAppid = "GooglePlay";

    public static string UmengAppid => AdManagerSettings.Instance?.AndroidUmengAppid ?? "";

    public static string APPSFLYER_DEV_KEY => AdManagerSettings.Instance?.AppsFlyerDevKey ?? "";

    public static string FacebookAppid => AdManagerSettings.Instance?.AndroidFacebookID ?? "";

    public static string FacebookDisplayName => AdManagerSettings.Instance?.AndroidFacebookDisplayname ?? "";
}
