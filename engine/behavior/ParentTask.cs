namespace engine;

/// <summary>A node with children that decides which of them run: a composite or a decorator.</summary>
public abstract class ParentTask : BehaviorTask
{
    internal readonly List<BehaviorTask> children_ = new(4);

    public IReadOnlyList<BehaviorTask> children => children_;

    /// <summary>Adds a child, for trees made in code; set a tree's root (<see cref="BehaviorTree.SetRoot"/>) once they are in place.</summary>
    public void AddChild(BehaviorTask child)
    {
        child.parent = this;
        children_.Add(child);
    }

    /// <summary>Called once the children are in place.</summary>
    internal virtual void Built() { }

    /// <summary>Called each time the node begins to run, before its start step.</summary>
    internal abstract void Begin();

    /// <summary>Runs the children for one tick and gives the node's status.</summary>
    internal abstract EnumTaskStatus Tick(BehaviorTree runner);
}
