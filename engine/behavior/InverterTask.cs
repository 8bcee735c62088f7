namespace engine;

/// <summary>Turns its child's success into failure and failure into success.</summary>
public sealed class InverterTask : DecoratorTask
{
    internal override void Begin() { }

    internal override EnumTaskStatus Tick(BehaviorTree runner)
    {
        var s = runner.Run(child);
        if (!running_) return s;
        return s switch
        {
            EnumTaskStatus.SUCCESS => EnumTaskStatus.FAILURE,
            EnumTaskStatus.FAILURE => EnumTaskStatus.SUCCESS,
            _ => s,
        };
    }
}
