namespace engine;

/// <summary>What a clip does when its playhead reaches the end.</summary>
public enum EnumAnimWrap
{
    /// <summary>Stops at the end.</summary>
    ONCE,
    /// <summary>Starts again from the beginning.</summary>
    LOOP,
    /// <summary>Keeps the last frame and keeps playing, so events placed after the end still fire.</summary>
    HOLD_LAST,
}
