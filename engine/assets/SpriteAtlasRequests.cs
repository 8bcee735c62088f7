namespace engine;

/// <summary>
/// How the engine asks the game for a sprite atlas it does not have: a template names a sprite by
/// atlas and sprite name ({"atlas": "icons", "sprite": "star"}), and whoever serves atlas requests
/// (the game's start-up) loads the atlas and delivers it, possibly frames later. Requests made
/// before anyone serves them (the start scene is read before the game starts) wait for the first server.
/// A request bound to an object is remembered while the object lives, so that the game can ask for
/// its atlas again once the bundles it came from were unloaded (a restart onto new content).
/// </summary>
public static class SpriteAtlasRequests
{
    private static Action<string, Action<SpriteAtlas?>>? handlers_;
    private static readonly List<(string atlas, Action<SpriteAtlas?> deliver)> pending_ = new();
    private static readonly List<(EngineObject owner, string atlas, Action<SpriteAtlas?> deliver)> bound_ = new();
    private static int pruned_at_;

    public static event Action<string, Action<SpriteAtlas?>>? requested
    {
        add
        {
            handlers_ += value;
            if (pending_.Count == 0 || value is null) return;
            var waiting = pending_.ToArray();
            pending_.Clear();
            foreach (var (atlas, deliver) in waiting) value(atlas, deliver);
        }
        remove => handlers_ -= value;
    }

    public static int pendingCount => pending_.Count;

    /// <summary>Asks for an atlas; with an <paramref name="owner"/>, the request is kept for <see cref="RequestBoundAgain"/> while the owner lives.</summary>
    public static void Request(string atlasName, Action<SpriteAtlas?> deliver, EngineObject? owner = null)
    {
        if (owner is not null)
        {
            // Destroyed owners leave the list now and then, so templates that come and go do not pile up.
            if (bound_.Count >= 2 * pruned_at_ + 16) Prune();
            bound_.Add((owner, atlasName, deliver));
        }
        var handlers = handlers_;
        if (handlers is null) pending_.Add((atlasName, deliver));
        else handlers(atlasName, deliver);
    }

    /// <summary>Asks again for the atlas of every bound request whose owner still lives.</summary>
    public static void RequestBoundAgain()
    {
        Prune();
        foreach (var (_, atlas, deliver) in bound_.ToArray())
        {
            var handlers = handlers_;
            if (handlers is null) pending_.Add((atlas, deliver));
            else handlers(atlas, deliver);
        }
    }

    /// <summary>Drops requests nobody served and forgets bound ones (a runtime shutting down).</summary>
    public static void ClearPending()
    {
        pending_.Clear();
        bound_.Clear();
        pruned_at_ = 0;
    }

    private static void Prune()
    {
        bound_.RemoveAll(static b => IsGone(b.owner));
        pruned_at_ = bound_.Count;
    }

    // A component of a template goes with the template's root, which unloading a bundle destroys.
    private static bool IsGone(EngineObject owner)
    {
        if (owner.isDestroyed) return true;
        if (owner is not Component c) return false;
        for (var t = c.sceneObject?.transform; t is not null; t = t.parent)
            if (t.sceneObject.isDestroyed) return true;
        return c.sceneObject is null;
    }
}
