using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A simple pager on a scroll view: the content's children are its pages, laid side by side one
/// viewport wide; a swipe or a drag past a share of a page turns it, otherwise it returns to its page.
/// Put it on the scroll view's object, so it hears the same presses and drags.
/// </summary>
public sealed class PageScroller : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public ScrollView? scrollRect;
    public int topPad;
    public int horPad;
    public float turnPageSec = 0.2f;

    /// <summary>The least release speed of a swipe, in pixels a second.</summary>
    public float edgeSpeed = 400f;

    /// <summary>How far past its page (as a share of a page) a drag turns it.</summary>
    public float edgePercent = 0.4f;

    private bool is_init_;
    private float from_position_;
    private float target_position_;
    private float move_sec_used_;
    private float move_sec_total_;
    private float view_width_;
    private readonly List<RectTransform> page_list_ = new();
    private readonly int speed_count_ = 10;
    private readonly Queue<float> last_speed_queue_ = new();
    private int cur_page_ = 1;
    private bool is_auto_moving_;

    /// <summary>Raised with the new current page.</summary>
    public Action<int>? onPageChange { get; set; }

    public int curPage => cur_page_;

    public int totalPage => page_list_.Count;

    protected override void OnEnable() => Init();

    /// <summary>Lays the pages out, once: the content's children side by side, each one viewport wide.</summary>
    public void Init()
    {
        if (is_init_ || scrollRect is null || scrollRect.IsNull() || scrollRect.content is null) return;
        is_init_ = true;
        var canvas = Canvas.Find(scrollRect.sceneObject);
        view_width_ = canvas is null ? scrollRect.viewRect.sizeDelta.X : canvas.GetCanvasRect(scrollRect.viewRect).width;
        var content = scrollRect.content;
        page_list_.Clear();
        for (var i = 0; i < content.childCount; i++)
            if (content.GetChild(i) is RectTransform page) page_list_.Add(page);
        for (var i = 0; i < page_list_.Count; i++)
        {
            var page = page_list_[i];
            page.pivot = new Vector2(0, 1);
            page.anchorMin = page.anchorMax = new Vector2(0, 1);
            page.sceneObject.SetActive(true);
            page.anchoredPosition = new Vector2(horPad * 0.5f + view_width_ * i, -topPad);
        }
        content.sizeDelta = new Vector2(view_width_ * page_list_.Count, content.sizeDelta.Y);
        scrollRect.horizontalNormalizedPosition = 0;
    }

    /// <summary>Where a page rests, as the scroll view's horizontal normalized position.</summary>
    public float PagePosition(int page) => page_list_.Count > 1 ? (page - 1f) / (page_list_.Count - 1) : 0f;

    public void GoNextPage() => GotoPage(Math.Min(cur_page_ + 1, Math.Max(1, page_list_.Count)));

    public void GoPrePage() => GotoPage(Math.Max(cur_page_ - 1, 1));

    public void BackCurPage() => GotoPage(cur_page_);

    public void GotoPage(int page)
    {
        if (scrollRect is null || scrollRect.IsNull()) return;
        page = Math.Clamp(page, 1, Math.Max(1, page_list_.Count));
        from_position_ = scrollRect.horizontalNormalizedPosition;
        target_position_ = PagePosition(page);
        move_sec_used_ = 0;
        // A move of no distance is over at once, so a page at rest stays exactly where it is.
        move_sec_total_ = from_position_ == target_position_ ? 0 : turnPageSec;
        is_auto_moving_ = move_sec_total_ > 0;
        if (page != cur_page_)
        {
            cur_page_ = page;
            onPageChange?.Invoke(page);
        }
        EngineLog.Log("goto page " + page.ToString(CultureInfo.InvariantCulture));
    }

    public void OnPointerDown(PointerEventData eventData) => is_auto_moving_ = false;

    public void OnDrag(PointerEventData eventData)
    {
        var dt = GameTime.deltaTime;
        if (dt <= 0) return;
        last_speed_queue_.Enqueue(eventData.delta.X / dt);
        while (last_speed_queue_.Count > speed_count_) last_speed_queue_.Dequeue();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (scrollRect is null || scrollRect.IsNull()) return;
        var v = 0f;
        foreach (var s in last_speed_queue_) v += s;
        if (last_speed_queue_.Count > 0) v /= last_speed_queue_.Count;
        last_speed_queue_.Clear();
        if (MathF.Abs(v) >= edgeSpeed)
        {
            if (v > 0) GoPrePage();
            else GoNextPage();
            return;
        }
        var p = scrollRect.horizontalNormalizedPosition;
        var at = PagePosition(cur_page_);
        var share = page_list_.Count > 1 ? edgePercent / (page_list_.Count - 1) : float.PositiveInfinity;
        if (p <= at - share) GoPrePage();
        else if (p >= at + share) GoNextPage();
        else BackCurPage();
    }

    protected override void OnUpdate()
    {
        if (!is_auto_moving_ || scrollRect is null || scrollRect.IsNull()) return;
        move_sec_used_ += GameTime.deltaTime;
        var f = Math.Min(move_sec_used_ / move_sec_total_, 1f);
        if (f >= 1) is_auto_moving_ = false;
        // The scroll view's own glide would fight the turn.
        scrollRect.StopMovement();
        scrollRect.horizontalNormalizedPosition = from_position_ + (target_position_ - from_position_) * f;
    }
}
