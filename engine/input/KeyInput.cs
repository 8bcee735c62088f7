namespace engine;

/// <summary>
/// The keyboard as seen in the current frame: which keys are held, went down this frame and came up
/// this frame (a key pressed and released within one frame counts as both). Read once per frame of
/// the current runtime, on first use: the injected changes (tests) and then the device's.
/// </summary>
public static class KeyInput
{
    private const int KeyCount = 512;
    private static readonly bool[] held_ = new bool[KeyCount];
    private static readonly bool[] down_ = new bool[KeyCount];
    private static readonly bool[] up_ = new bool[KeyCount];
    private static readonly List<KeyChange> injected_ = new();
    private static readonly List<KeyChange> read_ = new(16);
    private static readonly List<int> touched_ = new(16);
    private static EngineRuntime? synced_runtime_;
    private static int synced_frame_ = int.MinValue;

    /// <summary>Where live keys come from; the window host sets it.</summary>
    public static IKeyboardDevice? device;

    /// <summary>The key is held now.</summary>
    public static bool GetKey(EnumKey key) => Valid(key) && Synced(held_)[(int)key];

    /// <summary>The key went down during this frame.</summary>
    public static bool GetKeyDown(EnumKey key) => Valid(key) && Synced(down_)[(int)key];

    /// <summary>The key came up during this frame.</summary>
    public static bool GetKeyUp(EnumKey key) => Valid(key) && Synced(up_)[(int)key];

    /// <summary>Queues a key change for the next frame read; changes queued together arrive in one frame.</summary>
    public static void Inject(EnumKey key, bool down)
    {
        if (Valid(key)) injected_.Add(new KeyChange(key, down));
    }

    /// <summary>Queues a press and a release of a key for the next frame.</summary>
    public static void InjectTap(EnumKey key)
    {
        Inject(key, true);
        Inject(key, false);
    }

    public static void Sync()
    {
        var runtime = EngineRuntime.current;
        if (runtime is null) return;
        var frame = runtime.time.frameCount;
        if (runtime == synced_runtime_ && frame == synced_frame_) return;
        synced_runtime_ = runtime;
        synced_frame_ = frame;
        Poll();
    }

    /// <summary>Reads the next frame's changes now.</summary>
    public static void Poll()
    {
        // Only the keys touched last frame need their edges cleared.
        foreach (var k in touched_) down_[k] = up_[k] = false;
        touched_.Clear();
        read_.Clear();
        read_.AddRange(injected_);
        injected_.Clear();
        device?.Read(read_);
        foreach (var c in read_)
        {
            var k = (int)c.key;
            if (!Valid(c.key) || held_[k] == c.down) continue;
            held_[k] = c.down;
            if (c.down) down_[k] = true;
            else up_[k] = true;
            touched_.Add(k);
        }
    }

    /// <summary>Forgets queued changes and every key's state (between tests); the device stays.</summary>
    public static void Reset()
    {
        Array.Clear(held_);
        Array.Clear(down_);
        Array.Clear(up_);
        injected_.Clear();
        touched_.Clear();
        synced_runtime_ = null;
        synced_frame_ = int.MinValue;
    }

    private static bool[] Synced(bool[] states)
    {
        Sync();
        return states;
    }

    private static bool Valid(EnumKey key) => key > EnumKey.NONE && (int)key < KeyCount;
}
