namespace engine;

/// <summary>A node that runs any number of children: sequence, selector, parallel.</summary>
public abstract class CompositeTask : ParentTask
{
}
