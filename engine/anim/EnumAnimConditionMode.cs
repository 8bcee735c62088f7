namespace engine;

/// <summary>How a transition condition tests its parameter: set (a trigger or true), not set, or against a threshold.</summary>
public enum EnumAnimConditionMode
{
    IF,
    IF_NOT,
    EQUALS,
    NOT_EQUAL,
    GREATER,
    LESS,
}
