using engine;

namespace ostrum;

/// <summary>
/// A flat state machine with text state ids, ticked by its owner. A stack lets a state be entered
/// on top of the current one and popped back later. Misuse goes to the engine's log and leaves the
/// machine as it was. Main thread only.
/// </summary>
public class StateMachine
{
    private State? cur_state_;
    private readonly Dictionary<string, State> state_dict_ = new(StringComparer.Ordinal);
    private readonly List<Transition> global_transitions_ = new();
    private readonly Stack<State> stack_ = new();
    private int leaving_depth_;

    /// <summary>Raised after every change of the current state.</summary>
    public event Action? onStateChange;

    public string? curStateID => cur_state_?.id;

    /// <summary>True while the machine itself is exiting its current state to go elsewhere.</summary>
    public bool isLeavingState => leaving_depth_ > 0;

    public bool IsStateActive(State? state) => state is not null && IsStateActive(state.id);

    public bool IsStateActive(string? id) => cur_state_ is not null && string.Equals(cur_state_.id, id, StringComparison.Ordinal);

    public bool HasState(string? id) => id is not null && state_dict_.ContainsKey(id);

    public State? GetState(string? id) => id is not null && state_dict_.TryGetValue(id, out var s) ? s : null;

    public T? GetState<T>(string? id) where T : State => GetState(id) as T;

    public void AddState(State? state)
    {
        if (state is null) return;
        if (state_dict_.ContainsKey(state.id))
        {
            EngineLog.Error("add state failed, state already exist " + state.id);
            return;
        }
        state_dict_.Add(state.id, state);
        state.fsm = this;
    }

    /// <summary>Forgets the state without exiting it; the current state and the stack are left alone.</summary>
    public void RemoveState(string? id)
    {
        if (id is null || !state_dict_.Remove(id, out var state)) return;
        state.fsm = null;
    }

    public void Tick(float dt) => cur_state_?.Tick(dt);

    public void Goto(string? id)
    {
        var target = Find(id);
        if (target is null || IsSelf(target)) return;
        if (cur_state_ is not null) Leave(cur_state_);
        cur_state_ = target;
        target.Enter();
        OnStateChange();
    }

    /// <summary>Enters a state on top of the current one, which stays active and waits on the stack.</summary>
    public void PushGoTo(string? id)
    {
        if (cur_state_ is null)
        {
            Goto(id);
            return;
        }
        var target = Find(id);
        if (target is null || IsSelf(target)) return;
        var below = cur_state_;
        stack_.Push(below);
        below.OnPush();
        cur_state_ = target;
        target.Enter();
        OnStateChange();
    }

    /// <summary>Exits the current state and returns to the one below it, which never stopped being active.</summary>
    public void Pop()
    {
        if (stack_.Count == 0)
        {
            EngineLog.Warning("pop state failed, stack is empty!");
            return;
        }
        if (cur_state_ is not null) Leave(cur_state_);
        var top = stack_.Pop();
        cur_state_ = top;
        top.OnPop();
        OnStateChange();
    }

    public void Stop()
    {
        if (cur_state_ is null) return;
        var state = cur_state_;
        Leave(state);
        cur_state_ = null;
    }

    /// <summary>Adds a transition offered every event, whatever the current state.</summary>
    public void AddTransition(Transition trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        global_transitions_.Add(trans);
    }

    public void AddTransition(string from, Transition transition)
    {
        var state = GetState(from);
        if (state is null)
        {
            EngineLog.Error("go to state failed! not find state " + from);
            return;
        }
        state.AddTransition(transition);
    }

    /// <summary>The current state's transitions get the event first, then the global ones.</summary>
    public void OnEvent(string ev)
    {
        cur_state_?.OnEvent(ev);
        for (var i = 0; i < global_transitions_.Count; i++) global_transitions_[i].OnEvent(ev);
    }

    public virtual void OnStateChange() => onStateChange?.Invoke();

    private State? Find(string? id)
    {
        var target = GetState(id);
        if (target is null) EngineLog.Error("go to state failed! not find state " + id);
        return target;
    }

    private bool IsSelf(State target)
    {
        if (cur_state_ is null || !string.Equals(cur_state_.id, target.id, StringComparison.Ordinal)) return false;
        EngineLog.Warning("try go to self state " + target.id);
        return true;
    }

    private void Leave(State state)
    {
        leaving_depth_++;
        try
        {
            state.Exit();
        }
        finally
        {
            leaving_depth_--;
        }
    }
}
