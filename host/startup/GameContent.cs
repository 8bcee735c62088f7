namespace gameplay;

/// <summary>
/// What the game's scripts may ask of the host about its content. After an update has installed
/// new files, <see cref="Restart"/> switches the running game over to them without a new start of
/// the program.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Asks for a restart of the game's content at the start of the next frame: the Lua main is
    /// released with its Release, every bundle is released and unloaded, the configuration and the
    /// languages are loaded again, and the Lua main starts again from the new scripts. False when
    /// there is no running game, or start-up or another restart is still on its way.
    /// </summary>
    public static bool Restart() => Main.current?.RequestContentRestart() ?? false;

    /// <summary>Whether a content restart is asked for or under way.</summary>
    public static bool isRestarting => Main.current?.isRestarting ?? false;
}
