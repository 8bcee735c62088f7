using engine;

namespace ostrum;

/// <summary>
/// Horizontal paging over a view that always comes to rest on a page. Positions are normalized: page k
/// (from 1) sits at w × (k − 1) with page width w = 1 / (pageCount − 1). A release snaps to the nearest
/// page, a swipe turns a page or glides under constant deceleration to the page where it would stop, a
/// lock keeps the drag from passing a page, and page-change and page-centre events are raised. Input
/// comes from a <see cref="DragInputHandler"/>; all motion advances in the per-frame update on game time.
/// </summary>
public sealed class PageScrollController : Component
{
    private const float Tiny = 0.00001f;

    public SceneObject? pageViewObj;
    [SerializedField] private DragInputHandler? m_dragInput;

    /// <summary>Seconds of an animated page turn.</summary>
    public float turnPageSec = 0.2f;

    /// <summary>The least release speed of a swipe (normalized units a second).</summary>
    public float edgeSpeed = 1f;

    public int startPage = 1;
    public int pageCount = 2;
    [SerializedField] private int m_lockPage = -1;

    /// <summary>A swipe glides with deceleration instead of turning one page.</summary>
    public bool inertia = true;

    /// <summary>The glide's deceleration (normalized units a second squared).</summary>
    public float decelerate = 0.5f;

    /// <summary>The cap of the glide's start speed.</summary>
    public float maxSpeed = 1f;

    /// <summary>From release speed to glide start speed.</summary>
    public float speedRate = 0.2f;

    /// <summary>The current page follows the position while dragging.</summary>
    public bool isChangePageOnDrag = true;

    /// <summary>Raise <see cref="onCrossPageCenter"/>.</summary>
    public bool isCheckPageCenter;

    private IPageScrollView? view_;
    public float pageWidth = 1f;
    private float turn_page_speed_ = 1f;
    private float from_position_;
    private float target_position_;
    private float move_sec_used_;
    private float move_sec_total_;
    private readonly int speed_count_ = 10;
    private readonly float max_analyse_time_ = 0.3f;
    // Normalized distance of each drag step and the game time it came at. Times stay in double:
    // a float of game time is off by half a frame after a day's play.
    private readonly Queue<float> last_dis_queue_ = new();
    private readonly Queue<double> last_time_queue_ = new();
    private int cur_page_ = 1;
    private bool is_auto_moving_;
    private float lock_max_ = 1f;
    private float last_pos_;
    private bool is_cur_page_crossed_ = true;
    private readonly LineMovement line_move_ = new();
    private float cur_pos_;
    private bool is_inertia_move_;
    private float inertia_moved_sec_;
    private DragInputHandler? subscribed_;

    /// <summary>Raised with the new current page.</summary>
    public Action<int>? onPageChange { get; set; }

    /// <summary>Raised with a page whose position the view passed, at most once after each page change.</summary>
    public Action<int>? onCrossPageCenter { get; set; }

    public DragInputHandler? dragInputHander
    {
        get => m_dragInput;
        set
        {
            m_dragInput = value;
            Subscribe();
        }
    }

    public int curPage => cur_page_;

    /// <summary>The number of pages; setting it lays the view out again.</summary>
    public int totalPage
    {
        get => pageCount;
        set
        {
            pageCount = value;
            Init();
        }
    }

    /// <summary>The last page a drag may reach; 0 or below means none.</summary>
    public int lockPage
    {
        get => m_lockPage;
        set
        {
            m_lockPage = value;
            RefreshLock();
        }
    }

    public IPageScrollView? view => view_;

    protected override void OnCreate()
    {
        Subscribe();
        cur_page_ = startPage;
        if (pageViewObj is not null && !pageViewObj.IsNull() && view_ is null) SetPageView(pageViewObj.GetComponent<IPageScrollView>());
    }

    protected override void OnDestroy() => Unsubscribe();

    public void SetPageView(IPageScrollView? view)
    {
        view_ = view;
        if (view is null)
        {
            LogSystem.Error("PageScrollController not find any IPageScrollView on view obj.");
            return;
        }
        Init();
    }

    public float GetPageNormalizedPosition(int page) => pageWidth * (page - 1);

    public void GoNextPage() => GotoPage(cur_page_ + 1, false);

    public void GoPrePage() => GotoPage(cur_page_ - 1, false);

    public void BackCurPage() => GotoPage(cur_page_, false);

    /// <summary>Goes to a page (clamped to the pages there are), animated or at once; the lock does not apply.</summary>
    public void GotoPage(int page, bool isImmediately)
    {
        if (view_ is null) return;
        page = Math.Clamp(page, 1, Math.Max(1, pageCount));
        var target = GetPageNormalizedPosition(page);
        if (!isImmediately)
        {
            StartMove(target);
            return;
        }
        // A move or glide still running would carry the view off the page again.
        is_auto_moving_ = is_inertia_move_ = false;
        view_.SetPos(target);
        last_pos_ = target;
        if (page == cur_page_) return;
        cur_page_ = page;
        onPageChange?.Invoke(cur_page_);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (view_ is null) return;
        last_pos_ = view_.GetNormalizedPos();
        is_auto_moving_ = false;
        is_inertia_move_ = false;
    }

    public void OnDrag(PointerEventData data)
    {
        if (view_ is null) return;
        if (Screen.width > 0) AddSample(-data.delta.X / Screen.width, GameTime.time);
        view_.OnDrag(data);
        var p = view_.GetNormalizedPos();
        if (p > lock_max_)
        {
            view_.SetPos(lock_max_);
            p = lock_max_;
        }
        if (isChangePageOnDrag) RefreshPage(p);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (view_ is null) return;
        var p = view_.GetNormalizedPos();
        var v = ReleaseSpeed();
        if (p <= 0)
        {
            GotoPage(1, false);
            return;
        }
        if (p >= 1)
        {
            GotoPage(pageCount, false);
            return;
        }
        if (MathF.Abs(v) < edgeSpeed)
        {
            GotoPage(NearestPage(p), false);
            return;
        }
        if (inertia)
        {
            StartInertiaMove(v, p);
            return;
        }
        // A swipe turns one page, but not past the lock: a fast drag stops where a slow one would.
        var next = cur_page_ + (v > 0 ? 1 : -1);
        if (m_lockPage > 0) next = Math.Min(next, m_lockPage);
        GotoPage(next, false);
    }

    protected override void OnUpdate()
    {
        if (view_ is null) return;
        var dt = GameTime.deltaTime;
        if (is_auto_moving_)
        {
            move_sec_used_ += dt;
            var f = move_sec_total_ > 0 ? Math.Min(move_sec_used_ / move_sec_total_, 1f) : 1f;
            if (f >= 1) is_auto_moving_ = false;
            var pos = from_position_ + (target_position_ - from_position_) * f;
            view_.SetPos(pos);
            RefreshPage(pos);
        }
        else if (is_inertia_move_)
        {
            inertia_moved_sec_ += dt;
            // Past its end (or for a glide whose end came before its start) the glide stands at its distance.
            var t = inertia_moved_sec_ >= line_move_.duration ? line_move_.duration : Math.Max(0f, inertia_moved_sec_);
            var pos = cur_pos_ + line_move_.GetPos(t, false);
            if (inertia_moved_sec_ >= line_move_.duration)
            {
                is_inertia_move_ = false;
                pos = cur_pos_ + line_move_.distance;
            }
            view_.SetPos(pos);
            RefreshPage(pos);
        }
    }

    /// <summary>The page nearest to a position: with one page or fewer page 1; the lower page at a boundary.</summary>
    public int NearestPage(float x)
    {
        if (pageCount <= 1) return 1;
        x = Math.Clamp(x, 0f, 1f);
        if (x <= 0) return 1;
        var w = pageWidth;
        for (var k = 1; k <= pageCount; k++)
        {
            var at = w * (k - 1);
            if (at - w / 2 < x && x <= at + w / 2) return k;
        }
        return pageCount;
    }

    private void Init()
    {
        if (view_ is null) return;
        view_.Init(this, pageCount);
        pageWidth = pageCount > 1 ? 1f / (pageCount - 1) : 1f;
        if (turnPageSec > 0) turn_page_speed_ = pageWidth / turnPageSec;
        // Fewer pages than before: the current page is the last one there is.
        cur_page_ = Math.Clamp(cur_page_, 1, Math.Max(1, pageCount));
        var at = GetPageNormalizedPosition(cur_page_);
        view_.SetPos(at);
        last_pos_ = at;
        RefreshLock();
    }

    private void RefreshLock()
    {
        m_lockPage = Math.Clamp(m_lockPage, -1, Math.Max(pageCount, -1));
        // Without a lock the drag may overshoot the last page by a fifth of the range.
        lock_max_ = m_lockPage <= 0 ? 1.2f : pageWidth * (m_lockPage - 1);
    }

    private void StartMove(float target)
    {
        is_inertia_move_ = false;
        from_position_ = view_!.GetNormalizedPos();
        target_position_ = target;
        var distance = MathF.Abs(target - from_position_);
        move_sec_total_ = distance > pageWidth ? turnPageSec : distance / turn_page_speed_;
        move_sec_used_ = 0;
        is_auto_moving_ = true;
    }

    private void StartInertiaMove(float v, float p)
    {
        var s = Math.Clamp(speedRate * v, -maxSpeed, maxSpeed);
        var a = s > 0 ? -decelerate : decelerate;
        // Where the glide would stop by itself; without deceleration it never would.
        float stop;
        if (a != 0) stop = p + s * (-s / a) + a * (s / a) * (s / a) / 2;
        else stop = s > 0 ? float.PositiveInfinity : float.NegativeInfinity;
        var target = NearestPage(MathF.Min(lock_max_, stop));
        var d = GetPageNormalizedPosition(target) - p;
        if (MathF.Abs(d) < Tiny) return;
        if (MathF.Abs(s) < Tiny)
        {
            // No speed to glide with: the view turns to the page instead of standing off it.
            GotoPage(target, false);
            return;
        }
        line_move_.Set(s, d);
        cur_pos_ = p;
        inertia_moved_sec_ = 0;
        is_auto_moving_ = false;
        is_inertia_move_ = true;
    }

    private void RefreshPage(float x)
    {
        var page = NearestPage(x);
        if (page != cur_page_)
        {
            cur_page_ = page;
            is_cur_page_crossed_ = false;
            onPageChange?.Invoke(cur_page_);
        }
        if (isCheckPageCenter && !is_cur_page_crossed_)
        {
            var last = last_pos_;
            for (var k = 1; k <= pageCount; k++)
            {
                var at = pageWidth * (k - 1);
                var crossed = x < last ? last >= at && at >= x : last <= at && at <= x;
                if (!crossed) continue;
                is_cur_page_crossed_ = true;
                onCrossPageCenter?.Invoke(k);
                break;
            }
        }
        last_pos_ = x;
    }

    private void AddSample(float distance, double time)
    {
        last_dis_queue_.Enqueue(distance);
        last_time_queue_.Enqueue(time);
        while (last_dis_queue_.Count > speed_count_)
        {
            last_dis_queue_.Dequeue();
            last_time_queue_.Dequeue();
        }
    }

    /// <summary>
    /// The drag's speed from its samples of the last 0.3 s (normalized units a second, positive towards
    /// later pages); the samples are used up. With no time between the oldest of them and now it is 0.
    /// </summary>
    private float ReleaseSpeed()
    {
        var now = GameTime.time;
        var recent = false;
        var from = 0.0;
        float sum = 0, all = 0;
        using (var dis = last_dis_queue_.GetEnumerator())
        using (var times = last_time_queue_.GetEnumerator())
        {
            while (dis.MoveNext() && times.MoveNext())
            {
                all += dis.Current;
                if (!recent && times.Current >= now - max_analyse_time_)
                {
                    recent = true;
                    from = times.Current;
                }
                if (recent) sum += dis.Current;
            }
        }
        last_dis_queue_.Clear();
        last_time_queue_.Clear();
        var span = recent ? now - from : now;
        return span > 0 ? (float)((recent ? sum : all) / span) : 0f;
    }

    private void Subscribe()
    {
        if (subscribed_ == m_dragInput) return;
        Unsubscribe();
        if (m_dragInput is null || m_dragInput.IsNull()) return;
        m_dragInput.onPointerDown += OnPointerDown;
        m_dragInput.onDrag += OnDrag;
        m_dragInput.onPointerUp += OnPointerUp;
        subscribed_ = m_dragInput;
    }

    private void Unsubscribe()
    {
        if (subscribed_ is null) return;
        subscribed_.onPointerDown -= OnPointerDown;
        subscribed_.onDrag -= OnDrag;
        subscribed_.onPointerUp -= OnPointerUp;
        subscribed_ = null;
    }
}
