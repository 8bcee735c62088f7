using engine;

namespace ostrum;

/// <summary>Shows the current state id of one machine, for looking at a running object.</summary>
public class StateMachineView : Component
{
    public string? curStateName;

    private StateMachine? fsm_;
    private readonly Action on_change_;

    public StateMachineView()
    {
        on_change_ = Refresh;
    }

    public StateMachine? fsm
    {
        get => fsm_;
        set
        {
            if (fsm_ is not null) fsm_.onStateChange -= on_change_;
            fsm_ = value;
            if (fsm_ is null) return;
            curStateName = fsm_.curStateID;
            fsm_.onStateChange += on_change_;
        }
    }

    // The machine outlives the view; without this it would keep updating a destroyed component.
    protected override void OnDestroy() => fsm = null;

    private void Refresh() => curStateName = fsm_?.curStateID;
}
