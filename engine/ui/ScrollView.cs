using System.Numerics;

namespace engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport on the axes that are switched on. The player drags the
/// content (past an edge with resistance when elastic); after a release it glides on and slows down
/// (inertia), and springs back inside the edges; the wheel scrolls it too. Positions are the content's
/// anchored position in canvas units. A content smaller than the viewport rests at its left or top edge.
/// The normalized position runs 0..1 on each axis: 0 at the left or bottom end, 1 at the right or top.
/// Put it on the viewport object with a <see cref="ClipMask"/>, so content outside is neither drawn nor hit.
/// Motion runs in the per-frame update on real (unscaled) time.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible window; null means this object's own rectangle.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public EnumScrollMovement movementType = EnumScrollMovement.ELASTIC;

    /// <summary>Roughly how long the spring back into the edges takes, in seconds.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>The part of the glide's speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public readonly UIValueEvent<Vector2> onValueChanged = new();

    // Below this speed (canvas units a second) a glide has stopped.
    private const float RestSpeed = 1f;
    // Closer than this to its edge, a spring back is done.
    private const float RestOffset = 0.01f;

    private Vector2 velocity_;
    private Vector2 drag_start_pointer_;
    private Vector2 drag_start_content_;
    private Vector2 last_position_;
    private bool dragging_;

    /// <summary>The glide's speed in canvas units a second.</summary>
    public Vector2 velocity
    {
        get => velocity_;
        set => velocity_ = value;
    }

    public bool isDragging => dragging_;

    public RectTransform viewRect => Gone(viewport) ? sceneObject.rectTransform! : viewport!;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge there; 0 when nothing is hidden.</summary>
    public float horizontalNormalizedPosition
    {
        get => Bounds(out var view, out var c) && c.width > view.width ? (view.x - c.x) / (c.width - view.width) : 0f;
        set
        {
            if (!Bounds(out var view, out var c)) return;
            var target = view.x - value * MathF.Max(0, c.width - view.width);
            velocity_.X = 0;
            MoveContent(new Vector2(target - c.x, 0));
        }
    }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with its top edge there; 0 when nothing is hidden.</summary>
    public float verticalNormalizedPosition
    {
        get => Bounds(out var view, out var c) && c.height > view.height ? (view.y - c.y) / (c.height - view.height) : 0f;
        set
        {
            if (!Bounds(out var view, out var c)) return;
            var target = view.y - value * MathF.Max(0, c.height - view.height);
            velocity_.Y = 0;
            MoveContent(new Vector2(0, target - c.y));
        }
    }

    /// <summary>Ends a glide where the content is now.</summary>
    public void StopMovement() => velocity_ = Vector2.Zero;

    /// <summary>A press stops the glide, so a tap holds a moving list.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (isActiveAndEnabled) velocity_ = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || Gone(content) || !PointerPoint(eventData, out var p)) return;
        dragging_ = true;
        velocity_ = Vector2.Zero;
        drag_start_pointer_ = p;
        drag_start_content_ = content!.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging_ || !isActiveAndEnabled || Gone(content) || !PointerPoint(eventData, out var p)) return;
        var moved = p - drag_start_pointer_;
        var now = content!.anchoredPosition;
        var wanted = new Vector2(horizontal ? drag_start_content_.X + moved.X : now.X, vertical ? drag_start_content_.Y + moved.Y : now.Y);
        if (movementType != EnumScrollMovement.UNRESTRICTED && Bounds(out var view, out var c))
        {
            // Where the content would be, and how far that lies past the edges.
            var shifted = new RectF(c.x + wanted.X - now.X, c.y + wanted.Y - now.Y, c.width, c.height);
            var back = OutOfBounds(shifted, view);
            if (movementType == EnumScrollMovement.CLAMPED) wanted += back;
            else wanted += back + new Vector2(Resist(-back.X, view.width), Resist(-back.Y, view.height));
        }
        SetContentPosition(wanted);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging_ = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || Gone(content)) return;
        var wheel = eventData.scrollDelta;
        // The wheel towards the user shows what comes later: lower rows, or further right on a row.
        var step = Vector2.Zero;
        if (vertical) step.Y = -wheel.Y * scrollSensitivity;
        if (horizontal) step.X = (vertical || wheel.X != 0 ? -wheel.X : wheel.Y) * scrollSensitivity;
        if (step == Vector2.Zero) return;
        velocity_ = Vector2.Zero;
        var wanted = content!.anchoredPosition + step;
        if (movementType != EnumScrollMovement.UNRESTRICTED && Bounds(out var view, out var c))
            wanted += OutOfBounds(new RectF(c.x + step.X, c.y + step.Y, c.width, c.height), view);
        SetContentPosition(wanted);
    }

    protected override void OnDisable()
    {
        dragging_ = false;
        velocity_ = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (Gone(content)) return;
        var dt = GameTime.realDeltaTime;
        if (dt <= 0) return;
        var pos = content!.anchoredPosition;
        if (!dragging_ && Bounds(out var view, out var c))
        {
            var back = OutOfBounds(c, view);
            if (back != Vector2.Zero || velocity_ != Vector2.Zero)
            {
                pos.X = Glide(pos.X, back.X, ref velocity_.X, horizontal, dt);
                pos.Y = Glide(pos.Y, back.Y, ref velocity_.Y, vertical, dt);
                if (movementType == EnumScrollMovement.CLAMPED)
                {
                    var over = OutOfBounds(new RectF(c.x + pos.X - content.anchoredPosition.X, c.y + pos.Y - content.anchoredPosition.Y, c.width, c.height), view);
                    if (over.X != 0) velocity_.X = 0;
                    if (over.Y != 0) velocity_.Y = 0;
                    pos += over;
                }
                SetContentPosition(pos);
            }
        }
        if (dragging_ && inertia)
        {
            // The release speed is the drag's recent speed, smoothed over about a tenth of a second.
            var seen = (pos - last_position_) / dt;
            velocity_ = Vector2.Lerp(velocity_, seen, MathF.Min(1f, dt * 10f));
        }
        last_position_ = content.anchoredPosition;
    }

    // One axis of a frame without the finger: springs back when past an edge (elastic), else glides and slows.
    private float Glide(float pos, float back, ref float v, bool axisOn, float dt)
    {
        if (!axisOn)
        {
            v = 0;
            return pos;
        }
        if (movementType == EnumScrollMovement.ELASTIC && back != 0)
        {
            if (MathF.Abs(back) < RestOffset)
            {
                v = 0;
                return pos + back;
            }
            return Spring(pos, pos + back, ref v, MathF.Max(0.0001f, elasticity), dt);
        }
        if (!inertia)
        {
            v = 0;
            return pos;
        }
        v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (MathF.Abs(v) < RestSpeed) v = 0;
        return pos + v * dt;
    }

    // A critically damped spring towards the target that settles in about smoothTime seconds.
    private static float Spring(float current, float target, ref float v, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (v + omega * change) * dt;
        v = (v - omega * temp) * decay;
        return target + (change + temp) * decay;
    }

    // The overshoot shown for a drag of `over` past an edge: it follows the finger at half speed at first and never exceeds half the viewport.
    private static float Resist(float over, float size) => size <= 0 ? 0 : over * 0.5f * size / (size + MathF.Abs(over));

    // How far the content must move to be inside the edges (zero when it is), on the axes that scroll.
    private Vector2 OutOfBounds(RectF c, RectF view)
    {
        var back = Vector2.Zero;
        if (horizontal)
        {
            var min = view.x - MathF.Max(0, c.width - view.width);
            if (c.x < min) back.X = min - c.x;
            else if (c.x > view.x) back.X = view.x - c.x;
        }
        if (vertical)
        {
            var max = view.yMax + MathF.Max(0, c.height - view.height);
            if (c.yMax < view.yMax) back.Y = view.yMax - c.yMax;
            else if (c.yMax > max) back.Y = max - c.yMax;
        }
        return back;
    }

    private bool Bounds(out RectF view, out RectF contentRect)
    {
        view = contentRect = default;
        if (Gone(content) || Canvas.Find(sceneObject) is not { } canvas) return false;
        view = canvas.GetCanvasRect(viewRect);
        contentRect = canvas.GetCanvasRect(content!);
        return true;
    }

    private bool PointerPoint(PointerEventData data, out Vector2 p)
    {
        p = default;
        return Canvas.Find(sceneObject) is { } canvas && canvas.TryScreenToCanvasPoint(data.position, out p);
    }

    private static bool Gone(RectTransform? rt) => rt is null || rt.sceneObject.isDestroyed;

    private void MoveContent(Vector2 by)
    {
        if (by != Vector2.Zero) SetContentPosition(content!.anchoredPosition + by);
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content!.anchoredPosition == pos) return;
        content.anchoredPosition = pos;
        if (onValueChanged.listenerCount > 0) onValueChanged.Invoke(normalizedPosition);
    }
}
