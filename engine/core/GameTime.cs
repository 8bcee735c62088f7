/*
 * Forwards each read and write to the FrameTime of the current runtime, looked up again on every
 * access, so results follow a change of runtime.
 */
namespace engine;

/// <summary>The current runtime's time values, for code that has no runtime at hand.</summary>
public static class GameTime
{
    private static FrameTime Current => EngineRuntime.current?.time ?? idle_;
    /// <summary>
    /// Used while no runtime is current; starts with frameCount -1 and timeScale 1.
    /// </summary>
    private static readonly FrameTime idle_ = new();

    public static double time => Current.time;
    public static float deltaTime => Current.deltaTime;
    public static double realTime => Current.realTime;
    public static float realDeltaTime => Current.realDeltaTime;
    public static int frameCount => Current.frameCount;

    public static float timeScale
    {
        get => Current.timeScale;
        set => Current.timeScale = value;
    }

    public static int targetFrameRate
    {
        get => Current.targetFrameRate;
        set => Current.targetFrameRate = value;
    }
}
