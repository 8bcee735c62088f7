namespace engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a transform and components.
/// Created with <c>new</c>, it joins the running scene as a root. Templates loaded from content are
/// detached (in no scene) and never run hooks; <see cref="Instantiate"/> makes live copies of them.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components_ = new(2);
    private bool active_self_ = true;
    private Scene? root_scene_;

    // This object's slot in its scene's root list while it is a root there, so leaving is constant time.
    internal Scene? root_slot_scene_;
    internal int root_slot_ = -1;

    public SceneObject(string name = "SceneObject", bool rect = false) : this(name, rect, EngineRuntime.current?.activeScene)
    {
    }

    private SceneObject(string name, bool rect, Scene? scene)
    {
        this.name = name;
        transform = rect ? new RectTransform(this) : new Transform(this);
        if (scene is not null)
        {
            root_scene_ = scene;
            scene.AddRoot(this);
            Refresh();
        }
    }

    /// <summary>A scene object outside every scene: a template, or something being built before it goes live.</summary>
    public static SceneObject CreateDetached(string name, bool rect = false) => new(name, rect, null);

    public Transform transform { get; }

    public RectTransform? rectTransform => transform as RectTransform;

    public int layer;

    public IReadOnlyList<Component> components => components_;

    public bool activeSelf => active_self_;

    public bool activeInHierarchy { get; private set; } = true;

    /// <summary>The scene this object lives in; null for templates and detached objects.</summary>
    public Scene? scene => transform.parent is null ? root_scene_ : transform.parent.sceneObject.scene;

    internal bool isLive => !isDestroyed && activeInHierarchy && scene is not null;

    public bool isTemplate => scene is null;

    public void SetActive(bool value)
    {
        if (active_self_ == value) return;
        active_self_ = value;
        Refresh();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        return Attach(c);
    }

    /// <summary>Adds a ready-made component (fields already filled, for loaders); hooks run if the object is live.</summary>
    public Component Attach(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"scene object '{name}' is destroyed");
        c.sceneObject = this;
        c.name = name;
        components_.Add(c);
        c.RefreshState();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components_)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components_)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components_)
            if (c is T t && !c.isDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        GetComponents(into);
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by relative path "a/b/c".</summary>
    public SceneObject? Find(string path) => transform.Find(path)?.sceneObject;

    /// <summary>Finds an object by path from the roots of the loaded scenes: "Canvas/LoadingUI".</summary>
    public static SceneObject? FindInScenes(string path)
    {
        var runtime = EngineRuntime.current;
        if (runtime is null) return null;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in runtime.scenes)
        {
            foreach (var root in scene.roots)
            {
                if (root.name != rootName) continue;
                if (slash < 0) return root;
                var found = root.Find(path[(slash + 1)..]);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Copies a template (or a live object) with all components and children under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.IsNull()) throw new ArgumentException("cannot instantiate a destroyed or null object", nameof(original));
        var copy = ObjectCopier.CopyDetached(original);
        if (parent is not null) copy.transform.SetParent(parent);
        else copy.JoinScene(EngineRuntime.current?.activeScene);
        return copy;
    }

    /// <summary>Destroys an object or component at the end of the frame (at once outside a running frame loop).</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target.IsNull()) return;
        var runtime = target switch
        {
            SceneObject so => so.scene?.runtime,
            Component c => c.sceneObject.scene?.runtime,
            _ => null,
        };
        if (runtime is not null) runtime.QueueDestroy(target!);
        else DestroyImmediate(target);
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject so: so.DestroyNow(); break;
            case Component c: c.sceneObject.DestroyComponent(c); break;
            default: target.MarkDestroyed(); break;
        }
    }

    internal void DestroyNow()
    {
        if (isDestroyed) return;
        // Disable the whole subtree first so every component sees disabled before destroyed.
        active_self_ = false;
        Refresh();
        DestroyTree();
        var p = transform.parent;
        if (p is not null)
        {
            p.DetachChild(transform);
        }
        else
        {
            root_scene_?.RemoveRoot(this);
            root_scene_ = null;
        }
    }

    private void DestroyTree()
    {
        foreach (var c in components_)
        {
            if (c.isDestroyed) continue;
            if (c.created_) c.Call(Component.Hook.Destroy);
            c.MarkDestroyed();
            Component.destroyed_count_++;
        }
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.DestroyTree();
        MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c.live_enabled_)
        {
            c.live_enabled_ = false;
            c.Call(Component.Hook.Disable);
        }
        if (c.created_) c.Call(Component.Hook.Destroy);
        c.MarkDestroyed();
        Component.destroyed_count_++;
        components_.Remove(c);
    }

    internal void JoinScene(Scene? target)
    {
        if (transform.parent is not null || root_scene_ == target) return;
        root_scene_?.RemoveRoot(this);
        root_scene_ = target;
        target?.AddRoot(this);
        Refresh();
    }

    internal void BeforeParentChange()
    {
        if (transform.parent is null)
        {
            // A root leaving for a parent; remember its scene for when it becomes a root again.
            root_scene_?.RemoveRoot(this);
        }
    }

    internal void AfterParentChange()
    {
        if (transform.parent is null)
        {
            root_scene_ ??= EngineRuntime.current?.activeScene;
            root_scene_?.AddRoot(this);
        }
        else
        {
            root_scene_ = transform.parent.sceneObject.scene;
        }
        Refresh();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the hooks that follow from it.</summary>
    internal void Refresh()
    {
        var parent = transform.parent;
        activeInHierarchy = active_self_ && (parent is null || parent.sceneObject.activeInHierarchy);
        // Components may add or remove components in their hooks; walk by index.
        for (var i = 0; i < components_.Count; i++) components_[i].RefreshState();
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.Refresh();
    }
}
