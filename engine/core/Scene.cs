namespace engine;

/// <summary>A loaded scene: its root scene objects, owned by one runtime.</summary>
public sealed class Scene
{
    // A removed root leaves a hole that the next read closes, so adding and removing a root costs the
    // same with 10 or 100,000 roots, and the others keep their order.
    private readonly List<SceneObject?> roots_ = new();
    private int holes_;

    internal Scene(string name, EngineRuntime runtime)
    {
        this.name = name;
        this.runtime = runtime;
    }

    public string name { get; internal set; }

    public EngineRuntime runtime { get; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> roots
    {
        get
        {
            if (holes_ > 0) CloseHoles();
            return roots_!;
        }
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.root_slot_scene_ == this) return;
        o.root_slot_scene_ = this;
        o.root_slot_ = roots_.Count;
        roots_.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (o.root_slot_scene_ != this) return;
        var slot = o.root_slot_;
        o.root_slot_scene_ = null;
        o.root_slot_ = -1;
        if (slot == roots_.Count - 1)
        {
            roots_.RemoveAt(slot);
            return;
        }
        roots_[slot] = null;
        // Nobody may read the roots for a while (a batch of removals between frames): keep the list from growing.
        if (++holes_ > 64 && holes_ > roots_.Count / 2) CloseHoles();
    }

    internal int IndexOfRoot(SceneObject o)
    {
        if (o.root_slot_scene_ != this) return -1;
        if (holes_ > 0) CloseHoles();
        return o.root_slot_;
    }

    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < roots_.Count; i++)
        {
            var o = roots_[i];
            if (o is null) continue;
            o.root_slot_ = kept;
            roots_[kept++] = o;
        }
        roots_.RemoveRange(kept, roots_.Count - kept);
        holes_ = 0;
    }

    public override string ToString() => name;
}
