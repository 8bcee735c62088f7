namespace engine;

/// <summary>
/// Reads a state machine file (".animstates.json"):
/// { "defaultState": "Idle",
///   "parameters": [ { "name": "CastSkill", "type": "TRIGGER" }, { "name": "AnimID", "type": "INT", "value": 0 } ],
///   "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Attack", "clip": "Attack", "speed": 1.5 } ],
///   "transitions": [
///     { "from": "*", "to": "Attack", "duration": 0.1, "conditions": [ { "parameter": "CastSkill" },
///         { "parameter": "AnimID", "mode": "EQUALS", "threshold": 1 } ] },
///     { "from": "Attack", "to": "Idle", "exitTime": 1, "duration": 0.2 } ] }.
/// "from" "*" (or none) is any state. Condition modes: IF and IF_NOT (triggers and bools), EQUALS,
/// NOT_EQUAL, GREATER and LESS (integers; floats only GREATER and LESS).
/// </summary>
public static class AnimStateMachineFile
{
    public const string Suffix = ".animstates.json";

    public static AnimStateMachine Read(string json, string file, string name)
    {
        using var doc = ContentJson.Parse(json, file);
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException($"{file}: a state machine is a JSON object");
        var machine = new AnimStateMachine { name = name };
        FieldReader.Fill(machine, doc.RootElement, new FieldReader.Context(file, null) { strict = true });
        var problem = machine.Prepare();
        if (problem is not null) throw new FormatException($"{file}: {problem}");
        return machine;
    }
}
