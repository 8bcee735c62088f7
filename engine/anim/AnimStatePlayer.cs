namespace engine;

/// <summary>
/// One animator's run of a state machine: its parameter values, the current state and time in it,
/// and the cross-fade under way. The animator calls <see cref="Update"/> once a frame: transitions
/// are tested, the clips move on (the current one through the animator, so its events fire) and the
/// pose is sampled, blending the outgoing clip into the incoming one during a transition.
/// </summary>
internal sealed class AnimStatePlayer
{
    private readonly ClipAnimator animator_;
    private readonly AnimStateMachine machine_;
    private readonly float[] values_;
    private readonly AnimClip?[] clips_;
    private int current_ = -1;
    private float state_time_;
    // The transition under way: the state it leaves (which stays current until it ends) and the one it enters.
    private int next_ = -1;
    private float next_time_;
    private float fade_elapsed_;
    private float fade_duration_;

    public AnimStatePlayer(ClipAnimator animator, AnimStateMachine machine)
    {
        animator_ = animator;
        machine_ = machine;
        values_ = new float[machine.parameters.Count];
        for (var i = 0; i < values_.Length; i++)
        {
            var p = machine.parameters[i];
            values_[i] = p.type == EnumAnimParameterType.TRIGGER ? 0 : p.value;
        }
        clips_ = new AnimClip?[machine.states.Count];
        for (var i = 0; i < clips_.Length; i++)
        {
            var s = machine.states[i];
            clips_[i] = animator.clipSet?.Find(s.clip);
            if (clips_[i] is null)
                EngineLog.Error($"animator on '{animator.sceneObject.name}': state '{s.name}' of '{machine.name}' has no clip '{s.clip}' in its clip set");
        }
    }

    public AnimStateMachine machine => machine_;

    public bool inTransition => next_ >= 0;

    public void Start() => Enter(machine_.defaultIndex);

    /// <summary>Jumps into a state at its start, ending any transition; false when there is no such state.</summary>
    public bool Jump(string stateName)
    {
        var i = machine_.IndexOfState(stateName);
        if (i < 0) return false;
        Enter(i);
        return true;
    }

    /// <summary>Cross-fades into a state over <paramref name="seconds"/>; false when there is no such state.</summary>
    public bool CrossFade(string stateName, float seconds)
    {
        var i = machine_.IndexOfState(stateName);
        if (i < 0) return false;
        Begin(i, seconds);
        return true;
    }

    public AnimStateInfo CurrentInfo() => InfoOf(current_, state_time_);

    public AnimStateInfo NextInfo() => next_ < 0 ? default : InfoOf(next_, next_time_);

    public AnimClip? ClipOf(int state) => state < 0 ? null : clips_[state];

    private AnimStateInfo InfoOf(int state, float time)
    {
        if (state < 0) return default;
        var s = machine_.states[state];
        var length = clips_[state]?.length ?? 0f;
        // A state without a clip length has nothing left to play once it is entered.
        var normalized = length > 0 ? time / length : 1f;
        return new AnimStateInfo(s.nameHash, normalized, length, s.speed);
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, EnumAnimParameterType.TRIGGER, 1);

    public void ResetTrigger(string name) => Set(name, EnumAnimParameterType.TRIGGER, 0);

    public void SetBool(string name, bool v) => Set(name, EnumAnimParameterType.BOOL, v ? 1 : 0);

    public void SetInteger(string name, int v) => Set(name, EnumAnimParameterType.INT, v);

    public void SetFloat(string name, float v) => Set(name, EnumAnimParameterType.FLOAT, v);

    public bool GetBool(string name) => Get(name, EnumAnimParameterType.BOOL) != 0;

    public int GetInteger(string name) => (int)Get(name, EnumAnimParameterType.INT);

    public float GetFloat(string name) => Get(name, EnumAnimParameterType.FLOAT);

    public bool IsTriggerSet(string name) => Get(name, EnumAnimParameterType.TRIGGER) != 0;

    private void Set(string name, EnumAnimParameterType type, float v)
    {
        var i = Index(name, type);
        if (i >= 0) values_[i] = v;
    }

    private float Get(string name, EnumAnimParameterType type)
    {
        var i = Index(name, type);
        return i >= 0 ? values_[i] : 0;
    }

    private int Index(string name, EnumAnimParameterType type)
    {
        var i = machine_.IndexOfParameter(name);
        if (i < 0)
        {
            EngineLog.Warning($"animator on '{animator_.sceneObject.name}': '{machine_.name}' has no parameter '{name}'");
            return -1;
        }
        if (machine_.parameters[i].type != type)
        {
            EngineLog.Warning($"animator on '{animator_.sceneObject.name}': parameter '{name}' of '{machine_.name}' is {machine_.parameters[i].type}, not {type}");
            return -1;
        }
        return i;
    }

    // ---- the frame ----

    public void Update(float delta)
    {
        if (current_ < 0) return;
        if (next_ < 0) TryTransition();
        var s = machine_.states[current_];
        if (next_ < 0)
        {
            state_time_ += delta * s.speed;
            animator_.Advance(delta * s.speed);
            if (clips_[current_] is { } clip) animator_.Sample(clip, animator_.time, 1f);
            return;
        }
        var n = machine_.states[next_];
        state_time_ += delta * s.speed;
        next_time_ += delta * n.speed;
        fade_elapsed_ += delta;
        // The incoming clip plays through the animator, so its events fire; the outgoing one is only posed.
        animator_.Advance(delta * n.speed);
        if (fade_elapsed_ >= fade_duration_)
        {
            Finish();
            if (clips_[current_] is { } done) animator_.Sample(done, animator_.time, 1f);
            return;
        }
        if (clips_[current_] is { } from) animator_.Sample(from, Wrapped(from, state_time_), 1f);
        if (clips_[next_] is { } to) animator_.Sample(to, animator_.time, fade_elapsed_ / fade_duration_);
    }

    private static float Wrapped(AnimClip clip, float time) =>
        clip.wrapMode == EnumAnimWrap.LOOP && clip.length > 0 ? time % clip.length : MathF.Min(time, clip.length);

    private void TryTransition()
    {
        var list = machine_.transitions;
        // Transitions from any state come first, as a state's own would otherwise hide them.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (pass == 0 ? t.from_index_ >= 0 || t.to_index_ == current_ : t.from_index_ != current_) continue;
                if (!Holds(t)) continue;
                foreach (var c in t.conditions)
                    if (machine_.parameters[c.parameter_index_].type == EnumAnimParameterType.TRIGGER) values_[c.parameter_index_] = 0;
                Begin(t.to_index_, t.duration);
                return;
            }
        }
    }

    private bool Holds(AnimTransition t)
    {
        if (t.exitTime >= 0 && CurrentInfo().normalizedTime < t.exitTime) return false;
        if (t.exitTime < 0 && t.conditions.Count == 0) return false;
        foreach (var c in t.conditions)
        {
            var v = values_[c.parameter_index_];
            var ok = c.mode switch
            {
                EnumAnimConditionMode.IF => v != 0,
                EnumAnimConditionMode.IF_NOT => v == 0,
                EnumAnimConditionMode.EQUALS => (int)v == (int)c.threshold,
                EnumAnimConditionMode.NOT_EQUAL => (int)v != (int)c.threshold,
                EnumAnimConditionMode.GREATER => v > c.threshold,
                _ => v < c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(int state, float seconds)
    {
        if (seconds <= 0 || current_ < 0)
        {
            Enter(state);
            return;
        }
        next_ = state;
        next_time_ = 0;
        fade_elapsed_ = 0;
        fade_duration_ = seconds;
        StartClip(state);
    }

    private void Finish()
    {
        current_ = next_;
        state_time_ = next_time_;
        next_ = -1;
    }

    private void Enter(int state)
    {
        current_ = state;
        state_time_ = 0;
        next_ = -1;
        StartClip(state);
    }

    private void StartClip(int state)
    {
        if (clips_[state] is { } clip) animator_.Play(clip);
        else animator_.Stop();
    }
}
