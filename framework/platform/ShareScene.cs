using engine;

namespace ostrum;

/// <summary>
/// An additional scene that several callers share: each load adds a holder, each unload removes
/// one, and the scene goes when the last holder lets go. Unloaded while still loading, it is
/// unloaded as soon as the load completes and never reported loaded. Main thread only.
/// </summary>
public class ShareScene
{
    private Scene? scene_;
    private bool is_hide_after_load_;
    private readonly string scene_name_;
    private int reference_count_;
    private SceneOperation? loading_op_;
    private Action? on_load_complete_;

    public ShareScene(string sceneName) => scene_name_ = sceneName;

    public string name => scene_name_;

    public bool isLoaded { get; private set; }

    public int referenceCount => reference_count_;

    /// <summary>1 when loaded, the load's progress while loading, else 0.</summary>
    public float loadProgress => isLoaded ? 1f : loading_op_?.progress ?? 0f;

    /// <summary>The loaded scene; null until loaded.</summary>
    public Scene? scene => isLoaded ? scene_ : null;

    /// <summary>
    /// Adds a holder and loads the scene unless it is loaded or loading. The callback replaces one
    /// still waiting: only the newest runs when the load ends (at once when already loaded).
    /// </summary>
    public void LoadAsync(EnumSceneLoadMode mode, bool hideAfterLoad, Action? onLoadComplete)
    {
        is_hide_after_load_ = hideAfterLoad;
        on_load_complete_ = onLoadComplete;
        reference_count_++;
        if (isLoaded)
        {
            LoadComplete();
            return;
        }
        if (loading_op_ is not null) return;
        var op = SceneLoader.LoadAsync(scene_name_, mode);
        loading_op_ = op;
        op.completed += _ => OnLoaded(op);
    }

    public void Unload()
    {
        if (reference_count_ <= 0) return;
        reference_count_--;
        if (reference_count_ > 0) return;
        // Still loading: the load's end unloads it (see OnLoaded), and no callback is due any more.
        if (loading_op_ is not null)
        {
            on_load_complete_ = null;
            return;
        }
        isLoaded = false;
        Hide();
        SceneLoader.UnloadAsync(scene_ ?? SceneLoader.GetSceneByName(scene_name_));
        scene_ = null;
    }

    /// <summary>Activates every root object of the scene.</summary>
    public void Show()
    {
        if (scene_ is null || !scene_.isLoaded) return;
        foreach (var root in scene_.roots) root.SetActive(true);
    }

    /// <summary>Deactivates every root object that is active.</summary>
    public void Hide()
    {
        if (scene_ is null || !scene_.isLoaded) return;
        foreach (var root in scene_.roots)
            if (root.activeSelf) root.SetActive(false);
    }

    /// <summary>Makes it the engine's active scene.</summary>
    public void SetActive() => SceneLoader.SetActiveScene(scene_);

    private void OnLoaded(SceneOperation op)
    {
        if (loading_op_ != op) return;
        loading_op_ = null;
        if (reference_count_ <= 0)
        {
            if (op.scene is not null) SceneLoader.UnloadAsync(op.scene);
            return;
        }
        if (op.scene is null)
        {
            LogSystem.Error("shared scene {0} failed to load", scene_name_);
            on_load_complete_ = null;
            return;
        }
        isLoaded = true;
        scene_ = SceneLoader.GetSceneByName(scene_name_) ?? op.scene;
        LoadComplete();
    }

    private void LoadComplete()
    {
        if (is_hide_after_load_) Hide();
        var callback = on_load_complete_;
        on_load_complete_ = null;
        callback?.Invoke();
    }
}
