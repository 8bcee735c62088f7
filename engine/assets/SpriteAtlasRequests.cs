namespace engine;

/// <summary>
/// How the engine asks the game for a sprite atlas it does not have: a template names a sprite by
/// atlas and sprite name ({"atlas": "icons", "sprite": "star"}), and whoever serves atlas requests
/// (the game's start-up) loads the atlas and delivers it, possibly frames later. Requests made
/// before anyone serves them (the start scene is read before the game starts) wait for the first server.
/// </summary>
public static class SpriteAtlasRequests
{
    private static Action<string, Action<SpriteAtlas?>>? handlers_;
    private static readonly List<(string atlas, Action<SpriteAtlas?> deliver)> pending_ = new();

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

    public static void Request(string atlasName, Action<SpriteAtlas?> deliver)
    {
        var handlers = handlers_;
        if (handlers is null) pending_.Add((atlasName, deliver));
        else handlers(atlasName, deliver);
    }

    /// <summary>Drops requests nobody served (a runtime shutting down).</summary>
    public static void ClearPending() => pending_.Clear();
}
