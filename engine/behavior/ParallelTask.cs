namespace engine;

/// <summary>
/// Runs all its children every tick; succeeds when all have succeeded, and fails as soon as one
/// fails, ending the others that still run.
/// </summary>
public sealed class ParallelTask : CompositeTask
{
    private bool[] done_ = [];

    internal override void Built() => done_ = new bool[children_.Count];

    internal override void Begin() => Array.Clear(done_);

    internal override EnumTaskStatus Tick(BehaviorTree runner)
    {
        var all = true;
        for (var i = 0; i < children_.Count; i++)
        {
            if (done_[i]) continue;
            var s = runner.Run(children_[i]);
            if (!running_) return s;
            if (s == EnumTaskStatus.FAILURE)
            {
                for (var j = 0; j < children_.Count; j++) runner.Interrupt(children_[j]);
                return s;
            }
            if (s == EnumTaskStatus.SUCCESS) done_[i] = true;
            else all = false;
        }
        return all ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }
}
