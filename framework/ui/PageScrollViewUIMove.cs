using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A paged view that slides its own UI rectangle: at page 1 its anchored position is the start, and
/// each later page moves it back by one page offset, so the pages laid out inside it at
/// <see cref="GetPagePos"/> come into view one after another.
/// </summary>
public sealed class PageScrollViewUIMove : Component, IPageScrollView
{
    [SerializedField] private Vector2 start_pos_;
    [SerializedField] private Vector2 page_width_ = new(200, 0);

    /// <summary>The fastest a drag moves the view, in screen widths a second.</summary>
    public float maxDragSpeed = 2f;

    private int page_count_ = 2;
    private RectTransform? rect_trans_;
    private Vector2 end_pos_;
    private float distance_;
    private Vector2 normalized_scroll_dir_;

    public PageScrollController? controller { get; private set; }

    /// <summary>The number of pages of the last <see cref="Init"/>.</summary>
    public int pageCount => page_count_;

    /// <summary>Raised whenever the view moved.</summary>
    public event Action? onPosChange;

    /// <summary>The anchored position at page 1.</summary>
    public Vector2 startPos
    {
        get => start_pos_;
        set => start_pos_ = value;
    }

    /// <summary>The layout offset from one page to the next.</summary>
    public Vector2 pageWidth
    {
        get => page_width_;
        set => page_width_ = value;
    }

    public void Init(PageScrollController controller, int pageCount)
    {
        this.controller = controller;
        page_count_ = pageCount;
        rect_trans_ = sceneObject.rectTransform;
        end_pos_ = start_pos_ - page_width_ * (pageCount - 1);
        distance_ = Vector2.Distance(end_pos_, start_pos_);
        // One page has nowhere to go: no direction rather than a division by zero.
        normalized_scroll_dir_ = distance_ > 0 ? (end_pos_ - start_pos_) / distance_ : Vector2.Zero;
    }

    public Vector2 GetPagePos(int page) => start_pos_ + page_width_ * (page - 1);

    public float GetNormalizedPos()
    {
        if (rect_trans_ is null || distance_ <= 0) return 0;
        var v = rect_trans_.anchoredPosition - start_pos_;
        var n = v.Length() / distance_;
        return Vector2.Dot(v, normalized_scroll_dir_) < 0 ? -n : n;
    }

    public void SetPos(float normalizedPos)
    {
        if (rect_trans_ is null) return;
        rect_trans_.anchoredPosition = start_pos_ + normalized_scroll_dir_ * (normalizedPos * distance_);
        onPosChange?.Invoke();
    }

    public void OnDrag(PointerEventData data)
    {
        if (rect_trans_ is null) return;
        var limit = GameTime.deltaTime * maxDragSpeed * Screen.width;
        var dx = Math.Clamp(data.delta.X, -limit, limit);
        var pos = GetNormalizedPos();
        // Past either end the view moves a third as far: it stretches like a rubber band.
        if (pos < 0 || pos > 1) dx /= 3;
        // The pointer moves in screen pixels, the view in canvas units: so it keeps under the finger.
        var scale = Canvas.Find(sceneObject)?.scaleFactor ?? 1f;
        rect_trans_.anchoredPosition += new Vector2(dx / (scale > 0 ? scale : 1f), 0);
        onPosChange?.Invoke();
    }
}
