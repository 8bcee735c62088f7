using System.Numerics;

namespace engine;

/// <summary>
/// Lines and dots drawn over the 3D scene for developers: every camera draws them after the scene's
/// meshes and sprites, the window through the GPU and the headless host into its draw list. A shape
/// with no duration shows once: in the frame it was drawn in, or in the next when it was drawn after
/// that frame was drawn; a longer one until that much scaled game time has passed. Calls outside a running frame loop draw nothing. Main thread only.
/// </summary>
public static class DebugLines
{
    private struct Shape
    {
        public Vector3 from;
        public Vector3 to;
        public float radius;
        public ColorF color;
        public double until;
        public int frame;
        public int renders;
    }

    private static readonly List<Shape> shapes_ = new();
    private static EngineRuntime? runtime_;
    private static int pruned_frame_ = int.MinValue;
    private static int renders_;

    /// <summary>Shapes that show in the current frame.</summary>
    public static int count
    {
        get
        {
            var runtime = EngineRuntime.current;
            if (runtime is null) return 0;
            Prune(runtime);
            return shapes_.Count;
        }
    }

    public static void Draw(Vector3 from, Vector3 to, ColorF color, float duration = 0f) => Add(from, to, 0f, color, duration);

    /// <summary>A dot: a small ball of <paramref name="radius"/> (at least a hundredth of a unit).</summary>
    public static void DrawDot(Vector3 center, float radius, ColorF color, float duration = 0f) =>
        Add(center, center, float.IsFinite(radius) ? MathF.Max(radius, 0.01f) : 0.01f, color, duration);

    /// <summary>Forgets every shape, lasting ones too.</summary>
    public static void Clear() => shapes_.Clear();

    private static void Add(Vector3 from, Vector3 to, float radius, ColorF color, float duration)
    {
        var runtime = EngineRuntime.current;
        if (runtime is null) return;
        Prune(runtime);
        var time = runtime.time;
        shapes_.Add(new Shape
        {
            from = from,
            to = to,
            radius = radius,
            color = color,
            until = duration > 0 ? time.time + duration : double.NegativeInfinity,
            frame = time.frameCount,
            renders = renders_,
        });
    }

    /// <summary>How many shapes show in this frame of <paramref name="runtime"/>; each is <see cref="At"/>.</summary>
    internal static int BeginDraw(EngineRuntime runtime)
    {
        Prune(runtime);
        renders_++;
        return shapes_.Count;
    }

    /// <summary>A shape of the current frame, without its screen rectangle (the camera's pass finds that).</summary>
    internal static DebugLineDraw At(int index)
    {
        var s = shapes_[index];
        return new DebugLineDraw(s.from, s.to, s.radius, s.color, default);
    }

    // Once a frame: shapes whose time is up go once a camera has drawn them, or a frame later when
    // no camera did (no shape outlives its time by more than a frame). A runtime other than the last one
    // starts from nothing, so a test never sees another's shapes.
    private static void Prune(EngineRuntime runtime)
    {
        if (runtime != runtime_)
        {
            runtime_ = runtime;
            shapes_.Clear();
            pruned_frame_ = int.MinValue;
        }
        var time = runtime.time;
        if (pruned_frame_ == time.frameCount) return;
        pruned_frame_ = time.frameCount;
        var kept = 0;
        for (var i = 0; i < shapes_.Count; i++)
        {
            var s = shapes_[i];
            var shown = renders_ > s.renders || s.frame < time.frameCount - 1;
            if (shown && s.until <= time.time) continue;
            shapes_[kept++] = s;
        }
        shapes_.RemoveRange(kept, shapes_.Count - kept);
    }
}
