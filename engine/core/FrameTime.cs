namespace engine;

/// <summary>The time values of one runtime, updated once at the start of every frame.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled game time since the runtime started, in seconds.</summary>
    public double time { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Unscaled real time since the runtime started, read at the start of the frame.</summary>
    public double realTime { get; private set; }

    public float realDeltaTime { get; private set; }

    /// <summary>Index of the current frame; the first frame is 0.</summary>
    public int frameCount { get; private set; } = -1;

    /// <summary>Multiplier of game time; 0 pauses it. Real time is not affected.</summary>
    public float timeScale
    {
        get => time_scale_;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            time_scale_ = value;
        }
    }

    /// <summary>Frames per second the window host aims at; -1 lets the host choose (60).</summary>
    public int targetFrameRate = -1;

    /// <summary>A long stall counts as at most this much game time, so timers do not leap.</summary>
    public float maximumDeltaTime = 1f / 3f;

    private float time_scale_ = 1f;

    internal void BeginFrame(double realDelta)
    {
        frameCount++;
        realDeltaTime = (float)realDelta;
        realTime += realDelta;
        var scaled = Math.Min(realDelta, maximumDeltaTime) * time_scale_;
        deltaTime = (float)scaled;
        time += scaled;
    }
}
