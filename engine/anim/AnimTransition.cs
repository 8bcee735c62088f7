namespace engine;

/// <summary>
/// A way from one state (or from any, "*") to another: taken when all its conditions hold and,
/// with an exit time, once the state has played that fraction of its clip; the clips cross-fade
/// over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimTransition
{
    public const string AnyState = "*";

    public string from = AnyState;
    public string to = "";

    /// <summary>Seconds of the cross-fade; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalised time of the state from which the transition may be taken; below 0 for none.</summary>
    public float exitTime = -1f;

    public List<AnimCondition> conditions = new();

    internal int from_index_ = -1;
    internal int to_index_ = -1;
}
