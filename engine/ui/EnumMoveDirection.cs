namespace engine;

/// <summary>The direction of a navigation move.</summary>
public enum EnumMoveDirection
{
    NONE,
    LEFT,
    UP,
    RIGHT,
    DOWN,
}
