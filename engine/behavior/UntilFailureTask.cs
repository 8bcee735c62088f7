namespace engine;

/// <summary>Runs its child again and again, one run a tick at most, until it fails; then succeeds.</summary>
public sealed class UntilFailureTask : DecoratorTask
{
    internal override void Begin() { }

    internal override EnumTaskStatus Tick(BehaviorTree runner)
    {
        var s = runner.Run(child);
        if (!running_) return s;
        return s == EnumTaskStatus.FAILURE ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }
}
