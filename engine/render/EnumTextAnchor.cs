namespace engine;

/// <summary>Where a text run sits inside its rectangle.</summary>
public enum EnumTextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
