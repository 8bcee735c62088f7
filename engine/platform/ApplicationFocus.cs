namespace engine;

/// <summary>
/// Turns the window's state into application pause and resume: minimised or out of focus is
/// paused. Focus counts only once the window has had it, so a window on a display that never
/// hands out focus (a virtual display without a window manager) does not start paused.
/// </summary>
public sealed class ApplicationFocus
{
    private bool had_focus_;

    /// <summary>Reports the window's state of this frame to the runtime.</summary>
    public void Update(EngineRuntime runtime, bool focused, bool minimised)
    {
        if (focused) had_focus_ = true;
        runtime.SetApplicationPaused(minimised || (had_focus_ && !focused));
    }
}
