namespace engine;

/// <summary>
/// Runs its child <see cref="count"/> times, or for ever with <see cref="repeatForever"/>; each new
/// run begins on the next tick, so a child that finishes at once never spins a frame. With
/// <see cref="endOnFailure"/> a failed run ends the repeater with failure. After the last run the
/// repeater gives that run's status.
/// </summary>
public sealed class RepeaterTask : DecoratorTask
{
    public int count = 1;
    public bool repeatForever;
    public bool endOnFailure;

    private int runs_;

    /// <summary>Runs of the child finished since the repeater began.</summary>
    public int runs => runs_;

    internal override void Begin() => runs_ = 0;

    internal override EnumTaskStatus Tick(BehaviorTree runner)
    {
        var s = runner.Run(child);
        if (!running_ || s == EnumTaskStatus.RUNNING) return s;
        runs_++;
        if (s == EnumTaskStatus.FAILURE && endOnFailure) return s;
        if (!repeatForever && runs_ >= count) return s;
        return EnumTaskStatus.RUNNING;
    }
}
