using engine;

namespace ostrum;

/// <summary>
/// Additional scenes shared by name (<see cref="ShareScene"/>), and the engine asked to unload
/// unused assets whenever any scene was unloaded. Main thread only.
/// </summary>
public class SceneAssist
{
    private static SceneAssist? instance_;

    private readonly Dictionary<string, ShareScene> loaded_scene_map_ = new(StringComparer.Ordinal);

    public static SceneAssist instance => instance_ ??= new SceneAssist();

    private SceneAssist() => SceneLoader.sceneUnloaded += OnSceneUnloaded;

    public Scene? GetScene(string sceneName) => SceneLoader.GetSceneByName(sceneName);

    /// <summary>The shared scene of that name, made and registered on first use, with one more holder.</summary>
    public ShareScene LoadAsync(string sceneName, EnumSceneLoadMode mode, bool hideAfterLoad, Action? onComplete)
    {
        if (!loaded_scene_map_.TryGetValue(sceneName, out var shared))
        {
            shared = new ShareScene(sceneName);
            loaded_scene_map_[sceneName] = shared;
        }
        shared.LoadAsync(mode, hideAfterLoad, onComplete);
        return shared;
    }

    public void SetActive(string sceneName)
    {
        if (loaded_scene_map_.TryGetValue(sceneName, out var shared)) shared.SetActive();
    }

    public void SetVisible(string sceneName, bool visible)
    {
        if (!loaded_scene_map_.TryGetValue(sceneName, out var shared)) return;
        if (visible) shared.Show();
        else shared.Hide();
    }

    public void UnloadAsync(string sceneName)
    {
        if (loaded_scene_map_.TryGetValue(sceneName, out var shared)) shared.Unload();
    }

    private static void OnSceneUnloaded(Scene _) => SceneLoader.UnloadUnusedAssets();

    internal static void ResetForTests()
    {
        if (instance_ is not null) SceneLoader.sceneUnloaded -= OnSceneUnloaded;
        instance_ = null;
    }
}
