namespace gameplay;

/// <summary>
/// Whether this run is a developer's: scripts from loose files (--lua-dir) or the build's developer
/// mode (<see cref="DynamicConfig.isDebugMode"/>). Developer runs show script errors over the game;
/// with loose scripts the scripts also reload when their files change. The scripts read it too.
/// </summary>
public static class DeveloperRun
{
    /// <summary>A developer run: errors show on screen and a failed start sets the exit code.</summary>
    public static bool isOn => isLiveScripts || DynamicConfig.instance is { isDebugMode: true };

    /// <summary>The scripts run from loose files and reload when they change; the sample skips its loading hold then.</summary>
    public static bool isLiveScripts => ABSettings.luaDirOverride is not null;
}
