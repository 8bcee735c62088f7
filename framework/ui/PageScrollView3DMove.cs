using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A paged view that slides a 3D object (a camera rig, a row of models) along a straight line: at page 1
/// it stands at the start, each later page one page offset further.
/// </summary>
public sealed class PageScrollView3DMove : Component, IPageScrollView
{
    [SerializedField] private Vector3 start_pos_;
    [SerializedField] private Vector3 page_width_;

    /// <summary>How far the object follows the pointer.</summary>
    public float dragFollowRate = 0.02f;

    /// <summary>The fastest a drag moves the view, in screen widths a second.</summary>
    public float maxDragSpeed = 2f;

    private int page_count_ = 2;
    private Vector3 end_pos_;
    private float distance_;
    private Vector3 normalized_scroll_dir_;

    public PageScrollController? controller { get; private set; }

    /// <summary>The local position at page 1.</summary>
    public Vector3 startPos
    {
        get => start_pos_;
        set => start_pos_ = value;
    }

    /// <summary>The offset from one page to the next.</summary>
    public Vector3 pageWidth
    {
        get => page_width_;
        set => page_width_ = value;
    }

    public void Init(PageScrollController controller, int pageCount)
    {
        this.controller = controller;
        page_count_ = pageCount;
        end_pos_ = start_pos_ + page_width_ * (pageCount - 1);
        distance_ = Vector3.Distance(end_pos_, start_pos_);
        normalized_scroll_dir_ = distance_ > 0 ? (end_pos_ - start_pos_) / distance_ : Vector3.Zero;
    }

    public float GetNormalizedPos()
    {
        if (distance_ <= 0) return 0;
        var v = transform.localPosition - start_pos_;
        var n = v.Length() / distance_;
        return Vector3.Dot(v, normalized_scroll_dir_) < 0 ? -n : n;
    }

    public void SetPos(float normalizedPos) =>
        transform.localPosition = start_pos_ + normalized_scroll_dir_ * (normalizedPos * distance_);

    public void OnDrag(PointerEventData data)
    {
        if (page_count_ <= 0 || Screen.width <= 0) return;
        var limit = GameTime.deltaTime * maxDragSpeed * Screen.width;
        var dx = Math.Clamp(data.delta.X, -limit, limit);
        var step = dragFollowRate * dx * distance_ / (page_count_ * Screen.width);
        var pos = GetNormalizedPos();
        if (pos >= 1 || pos <= 0) step /= 3;
        transform.localPosition += normalized_scroll_dir_ * step;
    }
}
