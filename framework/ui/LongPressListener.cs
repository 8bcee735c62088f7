using engine;

namespace ostrum;

/// <summary>
/// Tells a click from a long press on its object, on real time so it works while the game is paused:
/// held for <see cref="long_press_time"/> the press becomes a long press (begin, and end on release)
/// and never a click; released sooner it is a click.
/// </summary>
public sealed class LongPressListener : Component, IPointerDownHandler, IPointerUpHandler
{
    // Frame times add up in floating point; a microsecond short of the threshold counts as reaching it.
    internal const double TimeSlack = 1e-6;

    public float long_press_time = 0.8f;
    public Action? onPressDown;
    public Action? onPressUp;
    public Action? onLongPressBegin;
    public Action? onLongPressEnd;
    public Action? onClick;

    private bool is_press_down_;
    private bool is_long_pressing_;
    // Kept in double: a float of real seconds loses milliseconds after a day of running.
    private double last_down_time_;

    public bool isLongPressing() => is_long_pressing_;

    public void OnPointerDown(PointerEventData eventData)
    {
        last_down_time_ = GameTime.realTime;
        is_press_down_ = true;
        is_long_pressing_ = false;
        onPressDown?.Invoke();
    }

    protected override void OnUpdate() => CheckLongPress();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!is_press_down_) return;
        // The release is judged at its own time, whichever of the two ran first this frame.
        CheckLongPress();
        is_press_down_ = false;
        onPressUp?.Invoke();
        if (is_long_pressing_)
        {
            is_long_pressing_ = false;
            onLongPressEnd?.Invoke();
        }
        else
        {
            onClick?.Invoke();
        }
    }

    public void OnLongPressBegin()
    {
        is_long_pressing_ = true;
        onLongPressBegin?.Invoke();
    }

    private void CheckLongPress()
    {
        if (is_press_down_ && !is_long_pressing_ && GameTime.realTime - last_down_time_ >= long_press_time - TimeSlack)
            OnLongPressBegin();
    }
}
