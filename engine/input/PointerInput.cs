using System.Numerics;

namespace engine;

/// <summary>
/// The pointer (the mouse as a single touch, pointer id 0) as seen in the current frame: position in
/// screen pixels (top-left origin, Y down), held, went down this frame, came up this frame, the button
/// changes of the frame in order, and the wheel. A press and release between two frames are both kept,
/// so a quick click is never lost. The state is read once per frame of the current runtime, on first
/// use: from the injected frames when there are any (tests), else from the device (the window's mouse),
/// else the last state is kept.
/// </summary>
public static class PointerInput
{
    private readonly record struct InjectedFrame(Vector2 position, bool down, bool tap, Vector2 wheel);

    private static readonly Queue<InjectedFrame> injected_ = new();
    private static readonly List<PointerChange> read_ = new(8);
    private static readonly List<PointerChange> changes_ = new(8);
    private static EngineRuntime? synced_runtime_;
    private static int synced_frame_ = int.MinValue;
    private static Vector2 position_;
    private static Vector2 delta_;
    private static Vector2 scroll_;
    private static bool is_down_;
    private static bool pressed_;
    private static bool released_;

    /// <summary>Where live input comes from; the window host sets it, headless runs leave it null.</summary>
    public static IPointerDevice? device;

    public static Vector2 position { get { Sync(); return position_; } }

    /// <summary>Movement since the previous frame's state.</summary>
    public static Vector2 delta { get { Sync(); return delta_; } }

    /// <summary>The wheel's movement this frame (Y positive away from the user).</summary>
    public static Vector2 scrollDelta { get { Sync(); return scroll_; } }

    public static bool isDown { get { Sync(); return is_down_; } }

    /// <summary>The button went down during this frame (it may be up again already).</summary>
    public static bool pressedThisFrame { get { Sync(); return pressed_; } }

    /// <summary>The button came up during this frame.</summary>
    public static bool releasedThisFrame { get { Sync(); return released_; } }

    /// <summary>How many times the button changed this frame; each is <see cref="GetChange"/>.</summary>
    public static int changeCount { get { Sync(); return changes_.Count; } }

    public static PointerChange GetChange(int index)
    {
        Sync();
        return changes_[index];
    }

    /// <summary>Frames waiting to be used, one per frame.</summary>
    public static int pendingCount => injected_.Count;

    /// <summary>Queues one frame's pointer state; each frame takes one queued frame before the device is asked.</summary>
    public static void Inject(Vector2 position, bool down) => injected_.Enqueue(new InjectedFrame(position, down, false, default));

    /// <summary>Queues a press and a release at one point: a click over two frames.</summary>
    public static void InjectClick(Vector2 position)
    {
        Inject(position, true);
        Inject(position, false);
    }

    /// <summary>Queues a press and a release that both happen within one frame.</summary>
    public static void InjectTap(Vector2 position) => injected_.Enqueue(new InjectedFrame(position, false, true, default));

    /// <summary>Queues a frame in which the wheel moves with the pointer held as it is.</summary>
    public static void InjectScroll(Vector2 position, Vector2 wheel) =>
        injected_.Enqueue(new InjectedFrame(position, LastQueuedDown(), false, wheel));

    /// <summary>Reads this frame's state unless it was read already in this frame of the current runtime.</summary>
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

    /// <summary>Reads the next state now (outside a frame loop, or to force a read).</summary>
    public static void Poll()
    {
        read_.Clear();
        if (injected_.TryDequeue(out var f))
        {
            if (f.tap && !is_down_)
            {
                read_.Add(new PointerChange(f.position, true));
                read_.Add(new PointerChange(f.position, false));
            }
            Apply(f.position, f.down, f.wheel);
        }
        else if (device is not null && device.Read(read_, out var p, out var d, out var wheel)) Apply(p, d, wheel);
        else Apply(position_, is_down_, Vector2.Zero);
    }

    /// <summary>Forgets queued frames and the current state (between tests); the device stays.</summary>
    public static void Reset()
    {
        injected_.Clear();
        read_.Clear();
        changes_.Clear();
        synced_runtime_ = null;
        synced_frame_ = int.MinValue;
        position_ = delta_ = scroll_ = Vector2.Zero;
        is_down_ = pressed_ = released_ = false;
    }

    private static bool LastQueuedDown()
    {
        var down = is_down_;
        foreach (var f in injected_) down = f.down;
        return down;
    }

    private static void Apply(Vector2 p, bool down, Vector2 wheel)
    {
        changes_.Clear();
        pressed_ = released_ = false;
        // Keep only real changes, alternating from the last frame's state, and end on the state now.
        var state = is_down_;
        for (var i = 0; i < read_.Count; i++)
        {
            var c = read_[i];
            if (c.down == state) continue;
            Add(c);
            state = c.down;
        }
        if (state != down) Add(new PointerChange(p, down));
        delta_ = p - position_;
        position_ = p;
        is_down_ = down;
        scroll_ = wheel;
    }

    private static void Add(PointerChange c)
    {
        changes_.Add(c);
        if (c.down) pressed_ = true;
        else released_ = true;
    }
}
