using engine;

namespace ostrum;

/// <summary>
/// Reports touches on the game world: a press that does not start over the UI raises
/// <see cref="onTouchDown"/>, and its release <see cref="onTouchUp"/>. One per scene.
/// </summary>
public sealed class InputListener : Component
{
    public Action? onTouchDown;
    public Action? onTouchUp;

    private static InputListener? instance_;
    private bool is_touch_down_;

    public static InputListener? Instance => instance_.IsNull() ? null : instance_;

    protected override void OnCreate()
    {
        if (Instance is null) instance_ = this;
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }

    protected override void OnUpdate()
    {
        // Both in one frame when a quick tap fell between two frames.
        if (PointerInput.pressedThisFrame) OnTouchDown();
        if (PointerInput.releasedThisFrame) OnTouchUp();
    }

    public void OnTouchDown()
    {
        if (IsClickedUI()) return;
        is_touch_down_ = true;
        onTouchDown?.Invoke();
    }

    public void OnTouchUp()
    {
        if (!is_touch_down_) return;
        is_touch_down_ = false;
        onTouchUp?.Invoke();
    }

    /// <summary>Whether the pointer, pressed or released this frame, is over a UI object; false in a frame without either.</summary>
    public bool IsClickedUI()
    {
        if (!PointerInput.pressedThisFrame && !PointerInput.releasedThisFrame) return false;
        return UIEventSystem.current is { } events && events.IsPointerOverUI(0);
    }
}
