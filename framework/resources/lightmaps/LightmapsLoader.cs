using engine;

namespace ostrum;

/// <summary>
/// Rebinds the baked lighting of a piece made at run time. When the piece is created its renderers
/// either keep their authoring-time slots (<see cref="useLocalLightmap"/>) or are pointed at the
/// game-wide slots their lightmap textures receive from <see cref="GlobalLightmapsLoader"/>.
/// </summary>
public class LightmapsLoader : Component
{
    public List<LightmapsInfo> dataList = new();

    /// <summary>The lightmap textures this piece uses, in authoring order.</summary>
    public List<string> lightmapPaths = new();

    public bool useLocalLightmap;

    private readonly List<int> global_index_ = new();

    /// <summary>The game-wide slot each of <see cref="lightmapPaths"/> received in the last global load (-1 where it failed).</summary>
    public IReadOnlyList<int> globalIndex => global_index_;

    // There is no editing mode at run time: a piece being created is always the game running.
    protected override void OnCreate() => Load(!useLocalLightmap);

    public void Load(bool isGlobal)
    {
        if (!isGlobal)
        {
            foreach (var entry in dataList) entry.Load(entry.index);
            return;
        }
        global_index_.Clear();
        // A path that fails keeps its place as -1, so the entries of the paths after it still find
        // their own lightmaps, and its own entries are lit live rather than by a neighbour's.
        foreach (var path in lightmapPaths) global_index_.Add(GlobalLightmapsLoader.LoadLightmaps(path));
        foreach (var entry in dataList)
        {
            if (entry.index < 0 || entry.index >= global_index_.Count)
            {
                LogSystem.Error("load object lightmap failed! index={0}, render={1}, sceneNode={2}",
                    entry.index, entry.renderer.IsNull() ? "null" : entry.renderer!.sceneObject.name, sceneObject.name);
                return;
            }
            entry.Load(global_index_[entry.index]);
        }
    }
}
