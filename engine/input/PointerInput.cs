using System.Numerics;

namespace engine;

/// <summary>
/// The pointer (the mouse as a single touch) as seen in the current frame: position in screen pixels
/// (top-left origin, Y down), held, went down this frame, came up this frame. The state is read once per
/// frame of the current runtime, on first use: from the injected samples when there are any (tests), else
/// from the device (the window's mouse), else the last state is kept.
/// </summary>
public static class PointerInput
{
    private static readonly Queue<(Vector2 position, bool down)> injected_ = new();
    private static EngineRuntime? synced_runtime_;
    private static int synced_frame_ = int.MinValue;
    private static Vector2 position_;
    private static Vector2 delta_;
    private static bool is_down_;
    private static bool pressed_;
    private static bool released_;

    /// <summary>Where live input comes from; the window host sets it, headless runs leave it null.</summary>
    public static IPointerDevice? device;

    public static Vector2 position { get { Sync(); return position_; } }

    /// <summary>Movement since the previous frame's state.</summary>
    public static Vector2 delta { get { Sync(); return delta_; } }

    public static bool isDown { get { Sync(); return is_down_; } }

    public static bool pressedThisFrame { get { Sync(); return pressed_; } }

    public static bool releasedThisFrame { get { Sync(); return released_; } }

    /// <summary>Samples waiting to be used, one per frame.</summary>
    public static int pendingCount => injected_.Count;

    /// <summary>Queues a pointer state; each frame takes one queued state before the device is asked.</summary>
    public static void Inject(Vector2 position, bool down) => injected_.Enqueue((position, down));

    /// <summary>Queues a press and a release at one point: a click over two frames.</summary>
    public static void InjectClick(Vector2 position)
    {
        Inject(position, true);
        Inject(position, false);
    }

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
        if (injected_.TryDequeue(out var s)) Apply(s.position, s.down);
        else if (device is not null && device.TryRead(out var p, out var d)) Apply(p, d);
        else Apply(position_, is_down_);
    }

    /// <summary>Forgets queued samples and the current state (between tests); the device stays.</summary>
    public static void Reset()
    {
        injected_.Clear();
        synced_runtime_ = null;
        synced_frame_ = int.MinValue;
        position_ = delta_ = Vector2.Zero;
        is_down_ = pressed_ = released_ = false;
    }

    private static void Apply(Vector2 p, bool down)
    {
        delta_ = p - position_;
        pressed_ = down && !is_down_;
        released_ = !down && is_down_;
        position_ = p;
        is_down_ = down;
    }
}
