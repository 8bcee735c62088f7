namespace engine;

/// <summary>
/// The states an animator moves between (a ".animstates.json" file): named states playing clips of
/// the animator's clip set, parameters, and transitions on triggers, bools, integers and floats or on
/// the end of a clip, with cross-fade durations. Shared by every animator that uses it; each keeps
/// its own parameter values and current state. See <see cref="AnimStateMachineFile"/> for the format.
/// </summary>
public sealed class AnimStateMachine : EngineObject
{
    public List<AnimParameter> parameters = new();
    public List<AnimState> states = new();
    public List<AnimTransition> transitions = new();

    /// <summary>The state an animator starts in; empty: the first state.</summary>
    public string defaultState = "";

    private readonly Dictionary<string, int> parameter_index_ = new(StringComparer.Ordinal);

    internal int defaultIndex { get; private set; }

    /// <summary>A stable 32-bit hash of a state name (FNV-1a of its UTF-16 code units), the same in every run.</summary>
    public static int NameToHash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ (uint)(c & 0xFF)) * 16777619u;
            h = (h ^ (uint)(c >> 8)) * 16777619u;
        }
        return unchecked((int)h);
    }

    public AnimState? FindState(string name) => IndexOfState(name) is var i and >= 0 ? states[i] : null;

    internal int IndexOfState(string name)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].name == name) return i;
        return -1;
    }

    internal int IndexOfParameter(string name) => parameter_index_.GetValueOrDefault(name, -1);

    /// <summary>Checks the machine and links names to indexes; says what is wrong, or null.</summary>
    public string? Prepare()
    {
        parameter_index_.Clear();
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.name.Length == 0) return $"parameter {i} has no name";
            if (!parameter_index_.TryAdd(p.name, i)) return $"parameter '{p.name}' is declared twice";
        }
        if (states.Count == 0) return "there is no state";
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.name.Length == 0) return $"state {i} has no name";
            if (IndexOfState(s.name) != i) return $"state '{s.name}' is declared twice";
            if (!float.IsFinite(s.speed) || s.speed < 0) return $"state '{s.name}': speed {s.speed} is not 0 or more";
            s.nameHash = NameToHash(s.name);
        }
        defaultIndex = defaultState.Length == 0 ? 0 : IndexOfState(defaultState);
        if (defaultIndex < 0) return $"default state '{defaultState}' is not a state";
        foreach (var t in transitions)
        {
            var where = $"transition {(t.from.Length == 0 ? AnimTransition.AnyState : t.from)} -> {t.to}";
            t.from_index_ = t.from is "" or AnimTransition.AnyState ? -1 : IndexOfState(t.from);
            if (t.from_index_ < 0 && t.from is not ("" or AnimTransition.AnyState)) return $"{where}: '{t.from}' is not a state";
            t.to_index_ = IndexOfState(t.to);
            if (t.to_index_ < 0) return $"{where}: '{t.to}' is not a state";
            if (!float.IsFinite(t.duration) || t.duration < 0) return $"{where}: duration {t.duration} is not 0 or more";
            foreach (var c in t.conditions)
            {
                c.parameter_index_ = IndexOfParameter(c.parameter);
                if (c.parameter_index_ < 0) return $"{where}: '{c.parameter}' is not a parameter";
                var type = parameters[c.parameter_index_].type;
                var flag = type is EnumAnimParameterType.TRIGGER or EnumAnimParameterType.BOOL;
                if (flag != c.mode is EnumAnimConditionMode.IF or EnumAnimConditionMode.IF_NOT)
                    return $"{where}: a {type} parameter cannot be tested with {c.mode}";
                if (type == EnumAnimParameterType.TRIGGER && c.mode == EnumAnimConditionMode.IF_NOT)
                    return $"{where}: a trigger is tested only with IF";
                if (type == EnumAnimParameterType.FLOAT && c.mode is EnumAnimConditionMode.EQUALS or EnumAnimConditionMode.NOT_EQUAL)
                    return $"{where}: a FLOAT parameter is tested with GREATER or LESS";
            }
        }
        return null;
    }
}
