namespace engine;

/// <summary>Where an animator's state stands: which state, how far into its clip (1 = the clip's end, more after it) and the clip's length.</summary>
public readonly record struct AnimStateInfo(int nameHash, float normalizedTime, float length, float speed)
{
    public bool IsName(string name) => nameHash == AnimStateMachine.NameToHash(name);
}
