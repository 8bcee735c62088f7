namespace engine;

/// <summary>One test of a transition: a parameter by name, how it is tested and the threshold for numbers.</summary>
public sealed class AnimCondition
{
    public string parameter = "";
    public EnumAnimConditionMode mode = EnumAnimConditionMode.IF;
    public float threshold;

    internal int parameter_index_ = -1;
}
