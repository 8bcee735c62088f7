using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// The nodes of one layer, by id, with the shortest and longest node length. Ids are unique
/// within a layer: a second node with a taken id is reported and left out.
/// </summary>
public class SceneNodeGetter
{
    private readonly Dictionary<int, SceneNodeData> scene_node_dict_ = new();
    private EnumSceneNodeLayerType layer_type_;
    private float min_len_;
    private float max_len_;
    // Reused by GetRandom, which may run every time a node is spawned.
    private readonly List<int> candidates_ = new();

    public SceneNodeGetter(IEnumerable<SceneObject> sceneNodes, EnumSceneNodeLayerType layerType) =>
        UpdateSceneNodes(sceneNodes, layerType);

    public EnumSceneNodeLayerType layerType => layer_type_;

    public int count => scene_node_dict_.Count;

    /// <summary>Collects the nodes of <paramref name="layerType"/> from the templates, in order.</summary>
    public void UpdateSceneNodes(IEnumerable<SceneObject> sceneNodes, EnumSceneNodeLayerType layerType)
    {
        layer_type_ = layerType;
        scene_node_dict_.Clear();
        min_len_ = 0f;
        max_len_ = 0f;
        foreach (var obj in sceneNodes)
        {
            var node = EngineObjectEx.IsNull(obj) ? null : obj.GetComponent<SceneNodeData>();
            if (node is null || node.layerType != layer_type_) continue;
            if (!scene_node_dict_.TryAdd(node.id, node))
            {
                LogSystem.Error("scene node {0} of layer {1} is a duplicate id; keeping the first ({2})", node.id, layer_type_, obj.name);
                continue;
            }
            if (scene_node_dict_.Count == 1)
            {
                min_len_ = node.length;
                max_len_ = node.length;
            }
            else
            {
                min_len_ = MathF.Min(min_len_, node.length);
                max_len_ = MathF.Max(max_len_, node.length);
            }
        }
    }

    /// <summary>The shortest length of the layer's nodes (0 without nodes).</summary>
    public float MinLength() => min_len_;

    /// <summary>The longest length of the layer's nodes (0 without nodes).</summary>
    public float MaxLength() => max_len_;

    public SceneNodeData? Get(int id) => scene_node_dict_.GetValueOrDefault(id);

    /// <summary>A uniformly drawn node of that function whose head type matches; null when none does.</summary>
    public SceneNodeData? GetRandom(int headType, EnumSceneNodeFuncType funcType)
    {
        candidates_.Clear();
        foreach (var (id, node) in scene_node_dict_)
            if (node.funcType == funcType && node.headTypeID == headType) candidates_.Add(id);
        if (candidates_.Count == 0) return null;
        return scene_node_dict_[candidates_.GetRandom()];
    }

    public List<SceneNodeData>? GetAll(int headType) => null;

    public List<SceneNodeData>? GetAll(int headType, int tailType) => null;

    public SceneNodeData? GetRandom(int headType, int tailType, float length) => null;

    public int GetRandom(int headType, int tailType, EnumSceneNodeFuncType funcType) => -1;
}
