namespace engine;

/// <summary>
/// A composite that runs its children one after another, several in one tick when they finish at
/// once, until one gives <see cref="stopsOn"/>; that status is its own, else <see cref="whenAllDone"/>.
/// </summary>
public abstract class OrderedTask : CompositeTask
{
    private int current_;

    internal abstract EnumTaskStatus stopsOn { get; }

    internal abstract EnumTaskStatus whenAllDone { get; }

    internal override void Begin() => current_ = 0;

    internal override EnumTaskStatus Tick(BehaviorTree runner)
    {
        while (current_ < children_.Count)
        {
            var s = runner.Run(children_[current_]);
            if (!running_ || s == EnumTaskStatus.RUNNING || s == stopsOn) return s;
            current_++;
        }
        return whenAllDone;
    }
}
