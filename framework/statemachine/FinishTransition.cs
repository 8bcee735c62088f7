namespace ostrum;

/// <summary>
/// Moves the machine on when the state holding it finishes by calling its own Exit. Being left
/// through Goto, PushGoTo, Pop or Stop is not finishing: the machine is already on its way elsewhere,
/// and following this transition too would leave a state active that is not current.
/// </summary>
public class FinishTransition : Transition
{
    private readonly string to_;

    public FinishTransition(StateMachine fsm, string to) : base(fsm)
    {
        to_ = to;
    }

    public override void OnStateExit()
    {
        if (fsm_.isLeavingState) return;
        fsm_.Goto(to_);
    }
}
