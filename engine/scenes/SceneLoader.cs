using System.Text.Json;

namespace engine;

/// <summary>
/// Scenes by name: loaded singly or additively and unloaded, asynchronously; the active scene;
/// the notice that a scene was unloaded; objects kept across scene loads; unloading assets
/// nothing uses any more. A scene named "Level" is the built-in scene file "Scenes/Level". The
/// file is read on a worker thread and the scene is built on the main thread, so a load always
/// completes in a later frame.
/// </summary>
public static class SceneLoader
{
    /// <summary>The scene that holds the objects kept across scene loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    /// <summary>Raised on the main thread after any scene was unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>The scene file of a scene name, or null; content can add places to look.</summary>
    public static Func<string, string?> findSceneFile = static name => BuiltinResources.FindFile("Scenes/" + name, ".scene.json");

    private static EngineRuntime Runtime => EngineRuntime.current
        ?? throw new InvalidOperationException("scenes need a running engine runtime");

    public static Scene activeScene => Runtime.activeScene;

    /// <summary>Makes a loaded scene the active one, where new objects go; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene? scene)
    {
        if (scene is null || !scene.isLoaded || !Runtime.scenes.Contains(scene)) return false;
        Runtime.activeScene = scene;
        return true;
    }

    /// <summary>The loaded scene of that name (the first, when several share it), or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        var runtime = EngineRuntime.current;
        if (runtime is null) return null;
        foreach (var s in runtime.scenes)
            if (s.name == name) return s;
        return null;
    }

    public static SceneOperation LoadAsync(string name, EnumSceneLoadMode mode)
    {
        var runtime = Runtime;
        var op = new SceneOperation(name);
        var file = string.IsNullOrEmpty(name) ? null : findSceneFile(name);
        if (file is null)
        {
            EngineLog.Error($"scene '{name}' cannot be loaded: there is no scene file of that name");
            op.CompleteNow(null);
            return op;
        }
        BackgroundWork.Run(() =>
        {
            string json;
            try
            {
                json = File.ReadAllText(file);
                // A damaged file is found here, before a single load has unloaded anything for it.
                using var _ = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                EngineLog.Exception(e, $"scene '{name}' could not be loaded");
                op.CompleteFromWorker(static () => null);
                return;
            }
            op.ReportProgress(0.9f);
            op.CompleteFromWorker(() => Build(runtime, name, json, mode));
        });
        return op;
    }

    /// <summary>Unloads the loaded scene of that name in the next frame; null when none is loaded.</summary>
    public static SceneOperation? UnloadAsync(string name) => UnloadAsync(GetSceneByName(name));

    public static SceneOperation? UnloadAsync(Scene? scene)
    {
        if (scene is null || !scene.isLoaded) return null;
        var runtime = scene.runtime;
        var op = new SceneOperation(scene.name);
        // The notice and the destruction both come in the next frame, as with a load.
        op.CompleteFromWorker(() =>
        {
            if (scene.isLoaded) runtime.UnloadScene(scene);
            return scene;
        });
        return op;
    }

    /// <summary>Moves a root object (and its children) to the scene that no single load unloads.</summary>
    public static void KeepAcrossLoads(SceneObject target)
    {
        if (target.IsNull() || target.transform.parent is not null) return;
        var runtime = target.scene?.runtime ?? Runtime;
        var kept = KeptScene(runtime) ?? runtime.CreateScene(KeptSceneName);
        target.JoinScene(kept);
    }

    /// <summary>Whether the object lives in the scene kept across loads.</summary>
    public static bool IsKeptAcrossLoads(SceneObject target) => target.scene?.name == KeptSceneName;

    /// <summary>Forgets cached assets that nothing holds; done at once, reported like any operation.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        BuiltinResources.UnloadUnusedAssets();
        var op = new SceneOperation("");
        op.CompleteNow(null);
        return op;
    }

    internal static void RaiseUnloaded(Scene scene)
    {
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"a handler of the unloading of scene '{scene.name}' failed");
        }
    }

    private static Scene? KeptScene(EngineRuntime runtime)
    {
        foreach (var s in runtime.scenes)
            if (s.name == KeptSceneName) return s;
        return null;
    }

    private static Scene? Build(EngineRuntime runtime, string name, string json, EnumSceneLoadMode mode)
    {
        var previous = runtime.activeScene;
        Scene scene;
        try
        {
            // The other scenes go once the new one is read and active, before its objects go live.
            scene = SceneFiles.LoadScene(runtime, json, name, mode != EnumSceneLoadMode.SINGLE ? null : created =>
            {
                for (var i = runtime.scenes.Count - 1; i >= 0; i--)
                {
                    var s = runtime.scenes[i];
                    if (s != created && s.name != KeptSceneName) runtime.UnloadScene(s);
                }
            });
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"scene '{name}' could not be loaded");
            return null;
        }
        // The scene file names itself; a scene is found by the name it was asked for.
        scene.name = name;
        if (mode == EnumSceneLoadMode.ADDITIVE && previous.isLoaded) runtime.activeScene = previous;
        return scene;
    }
}
