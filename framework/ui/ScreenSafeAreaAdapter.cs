using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Insets its own UI rectangle by the safe area, each side no further than its cap: the global caps of
/// <see cref="ScreenSafeArea.instance"/>, or its own with <see cref="isReplaceGlobalPad"/>. The rectangle
/// is meant to stretch over its parent; the insets are worked out in screen pixels and set in canvas
/// units, so they stay right on a canvas that scales with the screen.
/// </summary>
public sealed class ScreenSafeAreaAdapter : Component
{
    public bool isReplaceGlobalPad;
    public Vector2 maxRightUpPad;
    public Vector2 maxLeftBottomPad;

    private RectTransform? rect_trans_;
    private ScreenSafeArea? subscribed_;
    private bool adapted_;

    protected override void OnEnable()
    {
        if (adapted_) return;
        adapted_ = true;
        rect_trans_ = sceneObject.rectTransform;
        var global = ScreenSafeArea.instance;
        Adapt(global?.safeArea ?? Screen.safeArea);
        if (global is not null)
        {
            subscribed_ = global;
            global.onSafeAreaChange += OnSafeAreaChange;
        }
    }

    // A tracker made after this adapter (later in the same template) is picked up before the first frame.
    protected override void OnStart()
    {
        if (subscribed_ is not null || ScreenSafeArea.instance is not { } global) return;
        subscribed_ = global;
        global.onSafeAreaChange += OnSafeAreaChange;
        Adapt(global.safeArea);
    }

    protected override void OnDestroy()
    {
        if (subscribed_ is not null) subscribed_.onSafeAreaChange -= OnSafeAreaChange;
        subscribed_ = null;
    }

    private void OnSafeAreaChange()
    {
        if (subscribed_ is not null) Adapt(subscribed_.safeArea);
    }

    /// <summary>The lower-left and upper-right offsets, in screen pixels, for a safe area on a screen of the given size.</summary>
    public (Vector2 min, Vector2 max) ComputeOffsets(RectF area, int screenWidth, int screenHeight)
    {
        var global = ScreenSafeArea.instance;
        var useOwn = isReplaceGlobalPad || global is null;
        var leftBottom = useOwn ? maxLeftBottomPad : global!.maxLeftBottomPad;
        var rightUp = useOwn ? maxRightUpPad : global!.maxRightUpPad;
        var min = new Vector2(MathF.Min(area.x, leftBottom.X), MathF.Min(area.y, leftBottom.Y));
        var max = new Vector2(MathF.Max(-(screenWidth - area.xMax), rightUp.X), MathF.Max(-(screenHeight - area.yMax), rightUp.Y));
        return (min, max);
    }

    public void Adapt(RectF area)
    {
        rect_trans_ ??= sceneObject.rectTransform;
        if (rect_trans_ is null) return;
        var (min, max) = ComputeOffsets(area, Screen.width, Screen.height);
        var canvas = Canvas.Find(sceneObject);
        var scale = canvas is null ? 1f : canvas.ComputeScaleFactor(Screen.width, Screen.height);
        if (scale <= 0) scale = 1f;
        rect_trans_.offsetMin = min / scale;
        rect_trans_.offsetMax = max / scale;
    }
}
