namespace engine;

/// <summary>The kinds of value a state machine's transitions test.</summary>
public enum EnumAnimParameterType
{
    /// <summary>Set by a call and cleared when a transition uses it.</summary>
    TRIGGER,
    BOOL,
    INT,
    FLOAT,
}
