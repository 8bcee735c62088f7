using System.Text.Json;

namespace engine;

/// <summary>A variable a tree asset declares: its name, its kind and its starting value (none: the kind's default).</summary>
public sealed class BehaviorVariableData
{
    public BehaviorVariableData(string name, Type type, JsonElement? value)
    {
        this.name = name;
        this.type = type;
        this.value = value;
    }

    public string name { get; }

    /// <summary>The shared variable class of the kind, such as <see cref="SharedFloat"/>.</summary>
    public Type type { get; }

    public JsonElement? value { get; }
}
