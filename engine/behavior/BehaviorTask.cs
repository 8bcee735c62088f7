namespace engine;

/// <summary>
/// A node of a behaviour tree. The tree calls its steps: awake (each time the tree starts), start
/// (each time the task begins to run), update (every tick while it runs, giving its status), end
/// (when it stops running, finished or interrupted), pause (when the tree pauses or resumes),
/// behaviour complete (when the whole behaviour ends) and reset (before a restart). Public fields
/// are set from the tree asset; fields of a shared kind may be bound to the tree's variables.
/// An error thrown by a step fails the task and is logged with the tree, node and task names.
/// </summary>
public abstract class BehaviorTask
{
    internal bool running_;
    internal bool awoken_;

    /// <summary>The node's name in the asset; the task's type name when the asset gives none.</summary>
    public string name = "";

    /// <summary>The tree that runs the task.</summary>
    public BehaviorTree tree { get; internal set; } = null!;

    /// <summary>The composite or decorator above the task; null for the root.</summary>
    public ParentTask? parent { get; internal set; }

    /// <summary>The scene object that owns the tree.</summary>
    public SceneObject sceneObject => tree.sceneObject;

    public Transform transform => tree.sceneObject.transform;

    /// <summary>The status of the task's last tick; running while it runs.</summary>
    public EnumTaskStatus status { get; internal set; }

    public bool isRunning => running_;

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual EnumTaskStatus OnUpdate() => EnumTaskStatus.SUCCESS;

    public virtual void OnPause(bool paused) { }

    public virtual void OnEnd() { }

    public virtual void OnBehaviorComplete() { }

    public virtual void OnReset() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}
