namespace ostrum;

/// <summary>Moves the machine to a state when an event with exactly this text arrives.</summary>
public class EventTransition : Transition
{
    private readonly string to_;
    private readonly string ev_;

    public EventTransition(StateMachine fsm, string to, string ev) : base(fsm)
    {
        to_ = to;
        ev_ = ev;
    }

    public override void OnEvent(string ev)
    {
        if (string.Equals(ev, ev_, StringComparison.Ordinal)) fsm_.Goto(to_);
    }
}
