using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Tracks the screen's safe area (clear of notches and rounded corners) and tells the adapters when it
/// changes. One per scene; it also holds the largest insets the adapters apply (the right/top caps as
/// negative offsets). With <see cref="isTest"/> on, key E applies <see cref="testSafeArea"/> instead.
/// </summary>
public sealed class ScreenSafeArea : Component
{
    /// <summary>The largest right and top inset, as negative offsets.</summary>
    public Vector2 maxRightUpPad;

    /// <summary>The largest left and bottom inset.</summary>
    public Vector2 maxLeftBottomPad;

    /// <summary>Raised after the stored area changed or was re-applied.</summary>
    public Action? onSafeAreaChange;

    public bool isTest;

    public RectF testSafeArea;

    private static ScreenSafeArea? instance_;
    private RectF safe_area_;

    public static ScreenSafeArea? instance => instance_.IsNull() ? null : instance_;

    /// <summary>The stored safe area in screen pixels from the lower-left corner.</summary>
    public RectF safeArea => safe_area_;

    protected override void OnCreate()
    {
        if (instance is null) instance_ = this;
        else EngineLog.Error("ScreenSafeArea: only one instance may exist");
        safe_area_ = Screen.safeArea;
    }

    protected override void OnUpdate()
    {
        if (!isTest)
        {
            var device = Screen.safeArea;
            if (device != safe_area_) ChangeSafeArea(device);
        }
        else if (KeyInput.GetKeyDown(EnumKey.E))
        {
            UseTestSafeArea();
        }
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }

    public void ChangeSafeArea(RectF area)
    {
        safe_area_ = area;
        onSafeAreaChange?.Invoke();
    }

    public void Refresh() => ChangeSafeArea(safe_area_);

    public void FillTestSafeArea() => testSafeArea = safe_area_;

    public void UseTestSafeArea() => ChangeSafeArea(testSafeArea);
}
