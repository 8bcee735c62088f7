using System.Text.Json;

namespace engine;

/// <summary>One node of a tree asset as read from its file: the task type, its field values and its children.</summary>
public sealed class BehaviorNodeData
{
    public BehaviorNodeData(Type type, string path, List<(string field, JsonElement value)> fields, List<BehaviorNodeData> children)
    {
        this.type = type;
        this.path = path;
        this.fields = fields;
        this.children = children;
    }

    public Type type { get; }

    /// <summary>Where the node sits, for messages: "root", "root/2/0".</summary>
    public string path { get; }

    /// <summary>Field values in file order, each a plain value or {"shared": name}.</summary>
    public IReadOnlyList<(string field, JsonElement value)> fields { get; }

    public IReadOnlyList<BehaviorNodeData> children { get; }
}
