namespace ostrum;

/// <summary>
/// A state of a <see cref="StateMachine"/>: entered and exited with hooks, ticked while active,
/// carrying transitions that may move the machine on events, ticks or when the state exits.
/// </summary>
public class State
{
    private readonly string id_;
    private StateMachine? fsm_;
    private bool is_active_;
    private readonly List<Transition> trans_ = new();

    public State(string id)
    {
        id_ = id ?? throw new ArgumentNullException(nameof(id));
    }

    public string id => id_;

    public StateMachine? fsm
    {
        get => fsm_;
        set => fsm_ = value;
    }

    public bool is_active => is_active_;

    public void AddTransition(Transition trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans_.Add(trans);
    }

    public void Enter()
    {
        if (is_active_) return;
        is_active_ = true;
        OnEnter();
        for (var i = 0; i < trans_.Count; i++) trans_[i].OnStateEnter();
    }

    /// <summary>Leaves the state. Called by the state itself, it finishes the state and its finish transitions apply.</summary>
    public void Exit()
    {
        if (!is_active_) return;
        is_active_ = false;
        OnExit();
        for (var i = 0; i < trans_.Count; i++) trans_[i].OnStateExit();
    }

    public void Tick(float dt)
    {
        if (!is_active_) return;
        OnTick(dt);
        // Transitions tick even when OnTick has just switched the machine away.
        for (var i = 0; i < trans_.Count; i++) trans_[i].Tick();
    }

    /// <summary>Offers the event to each transition in order; every matching one fires.</summary>
    public virtual void OnEvent(string ev)
    {
        for (var i = 0; i < trans_.Count; i++) trans_[i].OnEvent(ev);
    }

    public virtual void OnEnter() { }

    public virtual void OnTick(float dt) { }

    public virtual void OnExit() { }

    public virtual void OnPush() { }

    public virtual void OnPop() { }
}
