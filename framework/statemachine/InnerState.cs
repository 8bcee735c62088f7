/*
 * Builds a state from delegates, so no subclass is needed: State's Enter, Tick and Exit reach them
 * through these overrides, and a null one is skipped.
 */
namespace ostrum;

/// <summary>A state whose hooks are callbacks rather than overrides.</summary>
public class InnerState : State
{
    private readonly Action? on_enter_;
    private readonly Action<float>? on_tick_;
    private readonly Action? on_exit_;

    public InnerState(string id, Action? onEnter = null, Action<float>? onTick = null, Action? onExit = null) : base(id)
    {
        on_enter_ = onEnter;
        on_tick_ = onTick;
        on_exit_ = onExit;
    }

    public override void OnEnter() => on_enter_?.Invoke();

    public override void OnTick(float dt) => on_tick_?.Invoke(dt);

    /// <summary>
    /// Runs with is_active already false, before the transitions' OnStateExit.
    /// </summary>
    public override void OnExit() => on_exit_?.Invoke();
}
