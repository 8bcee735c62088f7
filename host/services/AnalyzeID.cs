namespace gameplay;

/// <summary>Names of the analytics events the host raises.</summary>
public static class AnalyzeID
{
    /// <summary>Raised once the analytics and publisher SDKs have started.</summary>
    public const string SDK_INIT_COMPLETE = "SDK_INIT_COMPLETE";
}
