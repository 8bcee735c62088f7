using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// The description of a layered, scrolling scene. The Lua scripts read the fields and assemble
/// the scene themselves, so the loading and lookup operations here do nothing.
/// </summary>
public class SceneData : SettingsAsset
{
    public int campIdBegin = 101;
    public int campIdInterval = 100;
    public int chapterCampCount = 5;
    public List<SceneNodeTemplate> sceneNodes = new();
    public List<SceneLayerData> layersData = new();
    private readonly Dictionary<int, SceneNodeData> node_template_dict_ = new();

    /// <summary>No progress: the scripts load the node templates.</summary>
    public IActionProgress? LoadSceneNodeTemplates() => null;

    /// <summary>Null: nothing fills the dictionary on this side.</summary>
    public SceneNodeData? GetData(int id) => node_template_dict_.GetValueOrDefault(id);
}
