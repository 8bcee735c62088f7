namespace engine;

/// <summary>What a director does at the end of its sequence.</summary>
public enum EnumSequenceWrap
{
    /// <summary>Shows the last frame and stops.</summary>
    NONE,
    /// <summary>Stays on the last frame, playing, until stopped.</summary>
    HOLD,
    /// <summary>Starts again from the beginning; the clips start again too.</summary>
    LOOP,
}
