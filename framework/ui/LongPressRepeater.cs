using engine;

namespace ostrum;

/// <summary>
/// Repeats while its object is long-pressed: once when the long press begins, then every
/// <see cref="repeatInterval"/> real seconds (at most once a frame) until it ends. It drives the
/// <see cref="LongPressListener"/> on its object, adding one if missing.
/// </summary>
public sealed class LongPressRepeater : Component
{
    public float repeatInterval = 0.3f;
    public Action? onRepeat;

    private LongPressListener? listener_;
    private bool is_repeating_;
    private double next_repeat_time_;

    public LongPressListener listener
    {
        get
        {
            if (listener_.IsNull()) Attach();
            return listener_!;
        }
    }

    protected override void OnCreate() => Attach();

    private void Attach()
    {
        listener_ = sceneObject.GetComponent<LongPressListener>() ?? sceneObject.AddComponent<LongPressListener>();
        listener_.onLongPressBegin = OnLongPressBegin;
        listener_.onLongPressEnd = OnLongPressEnd;
    }

    protected override void OnUpdate()
    {
        if (!is_repeating_ || GameTime.realTime < next_repeat_time_ - LongPressListener.TimeSlack) return;
        next_repeat_time_ += repeatInterval;
        OnRepeat();
    }

    public void OnRepeat() => onRepeat?.Invoke();

    public void OnLongPressBegin()
    {
        OnRepeat();
        is_repeating_ = true;
        next_repeat_time_ = GameTime.realTime + repeatInterval;
    }

    public void OnLongPressEnd() => is_repeating_ = false;
}
