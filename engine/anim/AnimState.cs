namespace engine;

/// <summary>A state of a state machine: it plays one clip of the animator's clip set at a speed.</summary>
public sealed class AnimState
{
    public string name = "";

    /// <summary>The name of the clip it plays, in the animator's clip set.</summary>
    public string clip = "";

    public float speed = 1f;

    /// <summary><see cref="AnimStateMachine.NameToHash"/> of the name.</summary>
    public int nameHash { get; internal set; }
}
