namespace engine;

/// <summary>
/// Which platform the game is built for. This build runs on a desktop; tests switch it to run the
/// phone code paths against the recording Java bridge.
/// </summary>
public static class AppPlatform
{
    public static EnumAppPlatform current = EnumAppPlatform.DESKTOP;
}
