namespace gameplay;

/// <summary>Names of the host events sent to the Lua main.</summary>
public static class EventID
{
    /// <summary>A video advertisement has loaded.</summary>
    public const string VIDEO_AD_LOADED = "VIDEO_AD_LOADED";
}
