namespace engine;

/// <summary>Which vector of a transform a <see cref="VectorTween"/> moves.</summary>
public enum EnumTweenProperty
{
    /// <summary>World position.</summary>
    POSITION,
    LOCAL_POSITION,
    LOCAL_SCALE,
    /// <summary>A rect transform's anchored position (x, y; z is ignored).</summary>
    ANCHORED_POSITION,
}
