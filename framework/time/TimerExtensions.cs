using engine;

namespace ostrum;

public static class TimerExtensions
{
    /// <summary>Registers a timer owned by <paramref name="behaviour"/>: it ends silently when the component is destroyed.</summary>
    public static Timer AttachTimer(this Component behaviour, float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false) =>
        Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, behaviour);
}
