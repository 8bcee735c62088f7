using System.Collections;
using System.Numerics;
using engine;

namespace gameplay;

/// <summary>
/// A floating element the player drags around; released, it glides in a quarter second of real time
/// to the nearest screen edge. Its canvas group's alpha shows its state (0.5 resting, 1 touched) when
/// <see cref="isChangeCanvasAlpha"/> is on. Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class Popup : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isChangeCanvasAlpha;
    public RectTransform? popupTransform;
    public CanvasGroup? canvasGroup;
    /// <summary>Half the popup's size in screen pixels.</summary>
    public Vector2 halfSize;
    public Routine? moveToPosRoutine;

    private bool measured_;
    private int screen_width_;
    private int screen_height_;

    protected override void OnCreate()
    {
        popupTransform = sceneObject.rectTransform;
        canvasGroup = GetComponent<CanvasGroup>();
        ChangeCanvasAlpha(0.5f);
    }

    protected override void OnEnable()
    {
        if (measured_) return;
        measured_ = true;
        Measure();
    }

    // A window resized under the popup moves its edges: snap again to the new ones.
    protected override void OnUpdate()
    {
        if (Screen.width == screen_width_ && Screen.height == screen_height_) return;
        var first = screen_width_ == 0;
        (screen_width_, screen_height_) = (Screen.width, Screen.height);
        if (!first) OnViewportDimensionsChanged();
    }

    public void ChangeCanvasAlpha(float value)
    {
        if (canvasGroup.IsNull() || !isChangeCanvasAlpha) return;
        canvasGroup!.alpha = value;
    }

    public void Show()
    {
        if (!canvasGroup.IsNull())
        {
            canvasGroup!.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
        ChangeCanvasAlpha(0.5f);
        OnViewportDimensionsChanged();
    }

    public void Hide()
    {
        if (!canvasGroup.IsNull())
        {
            canvasGroup!.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        ChangeCanvasAlpha(0);
    }

    public void OnViewportDimensionsChanged()
    {
        if (!sceneObject.activeInHierarchy) return;
        Measure();
        Snap();
    }

    public void OnBeginDrag(PointerEventData eventData) => StopGlide();

    public void OnDrag(PointerEventData eventData)
    {
        // The pointer reports Y down; the popup works from the lower-left corner.
        position = new Vector2(eventData.position.X, Screen.height - eventData.position.Y);
        ChangeCanvasAlpha(1);
    }

    public void OnPointerClick(PointerEventData eventData) => ChangeCanvasAlpha(1);

    public void OnEndDrag(PointerEventData eventData) => Snap();

    /// <summary>The edge point a popup at <paramref name="p"/> snaps to on a screen of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static Vector2 SnapTarget(Vector2 p, Vector2 half, float w, float h)
    {
        var left = p.X;
        var right = MathF.Abs(p.X - w);
        var bottom = MathF.Abs(p.Y);
        var top = MathF.Abs(p.Y - h);
        // Ties go to the bottom or top edge, and between two equal edges to the right or top one.
        if (MathF.Min(left, right) < MathF.Min(bottom, top))
            return new Vector2(left < right ? half.X : w - half.X, Clamp(p.Y, half.Y, h - half.Y));
        return new Vector2(Clamp(p.X, half.X, w - half.X), bottom < top ? half.Y : h - half.Y);
    }

    // Clamp that does not throw when the popup is larger than the screen: the lower bound wins.
    private static float Clamp(float v, float min, float max) => MathF.Max(min, MathF.Min(v, max));

    private void Snap()
    {
        var target = SnapTarget(position, halfSize, Screen.width, Screen.height);
        StopGlide();
        moveToPosRoutine = StartRoutine(Glide(target));
    }

    private void StopGlide()
    {
        if (moveToPosRoutine is null) return;
        StopRoutine(moveToPosRoutine);
        moveToPosRoutine = null;
    }

    private IEnumerator Glide(Vector2 target)
    {
        var start = position;
        var m = 0f;
        while (m < 1)
        {
            // Real time: the glide lasts a quarter second even while the game is paused.
            m += 4 * GameTime.realDeltaTime;
            position = Vector2.Lerp(start, target, MathF.Min(m, 1));
            yield return null;
        }
        moveToPosRoutine = null;
        ChangeCanvasAlpha(0.5f);
    }

    private void Measure()
    {
        if (popupTransform is null || Canvas.Find(sceneObject) is not { } canvas) return;
        var r = canvas.GetCanvasRect(popupTransform);
        // The root of the hierarchy (the canvas) carries the canvas scale.
        var root = transform;
        while (root.parent is not null) root = root.parent;
        halfSize = new Vector2(r.width, r.height) * 0.5f * root.localScale.X;
    }

    /// <summary>The popup's pivot in screen pixels from the lower-left corner; setting it moves the popup there.</summary>
    public Vector2 position
    {
        get
        {
            if (popupTransform is null || Canvas.Find(sceneObject) is not { } canvas) return Vector2.Zero;
            var r = canvas.GetCanvasRect(popupTransform);
            var pivot = new Vector2(r.x + r.width * popupTransform.pivot.X, r.y + r.height * popupTransform.pivot.Y);
            var screen = canvas.CanvasToScreenPoint(pivot);
            return new Vector2(screen.X, Screen.height - screen.Y);
        }
        set
        {
            if (popupTransform is null || Canvas.Find(sceneObject) is not { } canvas) return;
            if (!canvas.TryScreenToCanvasPoint(new Vector2(value.X, Screen.height - value.Y), out var wanted)) return;
            var r = canvas.GetCanvasRect(popupTransform);
            var pivot = new Vector2(r.x + r.width * popupTransform.pivot.X, r.y + r.height * popupTransform.pivot.Y);
            popupTransform.anchoredPosition += wanted - pivot;
        }
    }
}
