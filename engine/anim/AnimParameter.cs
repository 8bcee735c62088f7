namespace engine;

/// <summary>A named value of a state machine; each animator keeps its own, starting at <see cref="value"/>.</summary>
public sealed class AnimParameter
{
    public string name = "";
    public EnumAnimParameterType type = EnumAnimParameterType.TRIGGER;

    /// <summary>The starting value: a number for ints and floats, non-zero for a set bool.</summary>
    public float value;
}
