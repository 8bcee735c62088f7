namespace ostrum;

/// <summary>Base of the transitions a state or a machine carries; every hook does nothing here.</summary>
public class Transition
{
    protected readonly StateMachine fsm_;

    public Transition(StateMachine fsm)
    {
        fsm_ = fsm ?? throw new ArgumentNullException(nameof(fsm));
    }

    public virtual void Tick() { }

    public virtual void OnStateEnter() { }

    public virtual void OnStateExit() { }

    public virtual void OnEvent(string ev) { }
}
