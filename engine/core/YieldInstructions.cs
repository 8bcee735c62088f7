namespace engine;

/// <summary>Something a routine can yield to wait on. Plain <c>null</c> waits one frame.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this; lets the wait note the current time.</summary>
    internal virtual void Begin(FrameTime time) { }

    internal abstract bool IsOver(FrameTime time);

    internal virtual bool atEndOfFrame => false;
}

/// <summary>Waits for an amount of scaled game time.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    private double until_;

    internal override void Begin(FrameTime time) => until_ = time.time + seconds;

    internal override bool IsOver(FrameTime time) => time.time >= until_;
}

/// <summary>Waits for an amount of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    private double until_;

    internal override void Begin(FrameTime time) => until_ = time.realTime + seconds;

    internal override bool IsOver(FrameTime time) => time.realTime >= until_;
}

/// <summary>Resumes after the frame has been rendered, in the same frame.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame instance = new();

    internal override bool IsOver(FrameTime time) => true;

    internal override bool atEndOfFrame => true;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool IsOver(FrameTime time) => condition();
}
