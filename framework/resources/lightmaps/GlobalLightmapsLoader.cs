using engine;

namespace ostrum;

/// <summary>
/// The game-wide lightmap list that pieces made at run time share: each lightmap texture gets one
/// slot the first time a piece asks for it, and the whole list is the scene's lightmap array. Slots
/// are never freed during a run. Main thread only.
/// </summary>
public static class GlobalLightmapsLoader
{
    public const string lightmapsAssetAB = "lightmaps";
    public const string AssetName = "GlobalLightmaps";

    private static bool is_inited_;
    private static GlobalLightmaps? global_lightmaps_;
    private static readonly Dictionary<string, int> loaded_dict_ = new(StringComparer.Ordinal);
    private static readonly List<LightmapRecord> lightmaps_ = new();

    /// <summary>The slots handed out so far, in slot order.</summary>
    public static IReadOnlyList<LightmapRecord> lightmaps => lightmaps_;

    /// <summary>Loads the settings from the "lightmaps" bundle, which must already be loaded; once per run.</summary>
    public static void Init()
    {
        if (is_inited_) return;
        global_lightmaps_ = ResourceManager.instance.LoadAsset<GlobalLightmaps>(lightmapsAssetAB, AssetName);
        // Without the settings every path is unknown; asking again later finds them once the bundle is in.
        is_inited_ = global_lightmaps_ is not null;
    }

    /// <summary>The slot of a lightmap path, loading its texture into a new slot the first time; -1 for a path the settings do not know.</summary>
    public static int LoadLightmaps(string path)
    {
        Init();
        if (loaded_dict_.TryGetValue(path, out var slot)) return slot;
        var settings = global_lightmaps_;
        if (settings is null || !settings.AllLightMaps.Contains(path))
        {
            LogSystem.Error("load lightmap data failed! not find lightmap by path " + path);
            return -1;
        }
        var texture = ResourceManager.instance.LoadAsset<Texture>(settings.ABName, path);
        if (texture is null) LogSystem.Error("load lightmap data failed! " + path);
        lightmaps_.Add(new LightmapRecord(texture));
        slot = lightmaps_.Count - 1;
        loaded_dict_[path] = slot;
        SceneLightmaps.lightmaps = lightmaps_.ToArray();
        return slot;
    }

    /// <summary>Forgets every slot and the settings, and empties the scene's lightmaps (a content restart unloads their bundle).</summary>
    public static void Reset()
    {
        is_inited_ = false;
        global_lightmaps_ = null;
        loaded_dict_.Clear();
        lightmaps_.Clear();
        SceneLightmaps.lightmaps = [];
    }
}
