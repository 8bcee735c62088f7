namespace engine;

/// <summary>
/// A behaviour tree as content describes it (a ".tree.json" file): its variables and its nodes.
/// Every <see cref="BehaviorTree"/> that plays the asset makes its own tasks and variables from it.
/// </summary>
public sealed class BehaviorTreeAsset : EngineObject
{
    public BehaviorTreeAsset(string file, BehaviorNodeData root, List<BehaviorVariableData> variables)
    {
        this.file = file;
        this.root = root;
        this.variables = variables;
    }

    /// <summary>The file it was read from, for messages.</summary>
    public string file { get; }

    public BehaviorNodeData root { get; }

    public IReadOnlyList<BehaviorVariableData> variables { get; }

    /// <summary>Reads a tree asset; see <see cref="BehaviorTreeFile"/> for the format.</summary>
    public static BehaviorTreeAsset FromJson(string json, string file, string name) => BehaviorTreeFile.Read(json, file, name);
}
