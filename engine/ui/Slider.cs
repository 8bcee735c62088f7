using System.Numerics;

namespace engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its far
/// anchor follows the value along the direction) and an optional handle; the pointer can drag it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public EnumSliderDirection direction = EnumSliderDirection.LeftToRight;
    public bool interactable = true;
    /// <summary>The filled part; its anchors are set from the value.</summary>
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    public readonly UIValueEvent<float> onValueChanged = new();

    [SerializedField]
    private float value_;

    /// <summary>The value, clamped to the range (and rounded with <see cref="wholeNumbers"/>); setting a new one raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => Constrain(value_);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get
        {
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            return hi - lo <= 0 ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        }
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var next = Constrain(v);
        var changed = next != Constrain(value_);
        value_ = next;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    protected override void OnEnable() => UpdateVisuals();

    // Range or direction may be edited directly; keep the rectangles in step once per frame.
    protected override void OnLateUpdate() => UpdateVisuals();

    public void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = direction is EnumSliderDirection.LeftToRight or EnumSliderDirection.RightToLeft ? 0 : 1;
        var reversed = direction is EnumSliderDirection.RightToLeft or EnumSliderDirection.TopToBottom;
        if (fillRect is not null && !fillRect.sceneObject.isDestroyed)
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            if (reversed) { SetAxis(ref min, axis, 1 - n); SetAxis(ref max, axis, 1); }
            else { SetAxis(ref min, axis, 0); SetAxis(ref max, axis, n); }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && !handleRect.sceneObject.isDestroyed)
        {
            var at = reversed ? 1 - n : n;
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.position);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.position);

    private void MoveTo(Vector2 screenPoint)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(sceneObject)) return;
        var canvas = Canvas.Find(sceneObject);
        // The track is the area the fill (or handle) moves in: the parent of either, else the slider itself.
        var track = (fillRect?.parent ?? handleRect?.parent) as RectTransform ?? sceneObject.rectTransform;
        if (canvas is null || track is null || !canvas.TryScreenToCanvasPoint(screenPoint, out var p)) return;
        var r = canvas.GetCanvasRect(track);
        var horizontal = direction is EnumSliderDirection.LeftToRight or EnumSliderDirection.RightToLeft;
        var length = horizontal ? r.width : r.height;
        if (length <= 0) return;
        var t = Math.Clamp(horizontal ? (p.X - r.x) / length : (p.Y - r.y) / length, 0f, 1f);
        if (direction is EnumSliderDirection.RightToLeft or EnumSliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = t;
    }
}
