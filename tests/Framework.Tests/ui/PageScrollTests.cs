using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>
/// Paging under drags injected through the event system on the manual clock (frames of 0.01 s). The
/// screen is 800 pixels wide and pages are 800 canvas units apart, so over three pages the view moves
/// 1600 units from the first to the last: a pixel is 1/1600 of the normalized range.
/// </summary>
public sealed class PageScrollTests : IDisposable
{
    private readonly UiWorld w_ = new();
    private readonly DragInputHandler input_;
    private readonly PageScrollViewUIMove view_;
    private readonly PageScrollController pager_;
    private readonly List<string> events_ = new();

    // The pointer's place on the screen, moved by the drags.
    private Vector2 at_ = new(600, 300);

    public PageScrollTests()
    {
        input_ = w_.Box("Input", 0, 0, 800, 600).AddComponent<DragInputHandler>();
        var pages = new SceneObject("Pages", rect: true);
        pages.transform.SetParent(w_.canvas.transform);
        view_ = pages.AddComponent<PageScrollViewUIMove>();
        view_.pageWidth = new Vector2(800, 0);
        pager_ = new SceneObject("Pager").AddComponent<PageScrollController>();
        pager_.dragInputHander = input_;
        pager_.onPageChange = p => events_.Add("page " + p);
        pager_.onCrossPageCenter = p => events_.Add("centre " + p);
    }

    public void Dispose() => w_.Dispose();

    private void Pages(int count, int lockPage = -1, bool inertia = true)
    {
        pager_.pageCount = count;
        pager_.inertia = inertia;
        pager_.lockPage = lockPage;
        pager_.SetPageView(view_);
    }

    private float pos => view_.GetNormalizedPos();

    private void Press()
    {
        PointerInput.Inject(at_, true);
        w_.Step();
    }

    // Moves the held pointer left (towards later pages) by the given steps, one a frame.
    private void Move(params float[] steps)
    {
        foreach (var s in steps)
        {
            at_.X -= s;
            PointerInput.Inject(at_, true);
        }
        w_.Step(steps.Length);
    }

    private static float[] Steps(float first, float each, int count) => [first, .. Enumerable.Repeat(each, count)];

    private void Release()
    {
        PointerInput.Inject(at_, false);
        w_.Step();
    }

    // Three pages; slow drags of 5 pixels a frame (0.625 screen widths a second, below the edge speed of 1).
    [Theory]
    [InlineData(400, 1)]
    [InlineData(410, 2)]
    [InlineData(960, 2)]
    [InlineData(1220, 3)]
    public void ASlowReleaseSettlesOnTheNearestPageAndABoundaryBelongsToTheLowerOne(int pixels, int page)
    {
        Pages(3);
        Press();
        Move(Steps(10, 5, (pixels - 10) / 5));
        Assert.Equal(pixels / 1600f, pos, 5);
        Release();
        w_.Step(30);
        Assert.Equal(page, pager_.curPage);
        Assert.Equal(0.5f * (page - 1), pos, 5);
        w_.log.AssertClean();
    }

    // Four pages locked at the second: the drag stops at 1/3; a fast swipe (16 pixels a frame, two screen
    // widths a second) glides or turns a page, and either way stops at the lock; the buttons pass it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLockStopsTheDragAndTheSwipeButNotTheButtons(bool inertia)
    {
        Pages(4, lockPage: 2, inertia: inertia);
        Press();
        Move(Steps(16, 16, 60));
        Assert.Equal(1f / 3, pos, 5);
        Release();
        w_.Step(200);
        Assert.Equal(2, pager_.curPage);
        Assert.Equal(1f / 3, pos, 5);
        pager_.GoNextPage();
        w_.Step(30);
        Assert.Equal(3, pager_.curPage);
        Assert.Equal(2f / 3, pos, 5);
    }

    [Fact]
    public void WithoutALockTheDragOvershootsTheLastPageByAFifthAndSettlesBackOnIt()
    {
        Pages(3);
        Press();
        Move(Steps(16, 16, 200));
        Assert.Equal(1.2f, pos, 5);
        Release();
        w_.Step(30);
        Assert.Equal(3, pager_.curPage);
        Assert.Equal(1f, pos, 5);
    }

    // Releases at 12 pixels a frame: 1.5 screen widths a second, a glide start speed of 0.3 under 0.5 deceleration.
    [Fact]
    public void AGlideWhoseStopIsBehindItLandsOnItsPageInTheNextFrame()
    {
        Pages(3);
        Press();
        Move(Steps(16, 12, 12));
        Assert.Equal(0.1f, pos, 5);
        Release();
        w_.Step();
        Assert.Equal(0f, pos);
        Assert.Equal(1, pager_.curPage);
    }

    [Fact]
    public void AGlideBrakesUniformlyOntoThePageNearestItsNaturalStop()
    {
        Pages(3);
        Press();
        Move(Steps(12, 12, 39));
        Assert.Equal(0.3f, pos, 5);
        Release();
        // Natural stop 0.39, so page 2: a distance of 0.2 from a speed of 0.3, braking at -0.225 for 4/3 s.
        w_.Step(66);
        const float t = 0.67f;
        Assert.Equal(0.3f + 0.3f * t - 0.225f * t * t / 2, pos, 3);
        w_.Step(70);
        Assert.Equal(0.5f, pos);
        Assert.Equal(2, pager_.curPage);
    }

    // Three pages, a turn of 0.2 s: more than a page takes the whole turn, less takes its share.
    [Theory]
    [InlineData(0f, 3, 0.2f)]
    [InlineData(0f, 2, 0.2f)]
    [InlineData(0.25f, 2, 0.1f)]
    [InlineData(1f, 2, 0.2f)]
    public void AnAnimatedTurnTakesTheTurnTimeForAPageOrMoreAndItsShareOfLess(float from, int page, float seconds)
    {
        Pages(3);
        view_.SetPos(from);
        pager_.GotoPage(page, false);
        var target = 0.5f * (page - 1);
        w_.Step(5);
        Assert.Equal(from + (target - from) * (0.05f / seconds), pos, 4);
        w_.Step((int)MathF.Round(seconds / 0.01f) - 5);
        Assert.Equal(target, pos, 5);
        w_.Step(5);
        Assert.Equal(target, pos, 5);
        Assert.Equal(page, pager_.curPage);
    }

    [Fact]
    public void OnePageCentreEventFollowsEachPageChange()
    {
        Pages(3);
        pager_.isCheckPageCenter = true;
        Press();
        Move(Steps(10, 5, 190));   // to 0.6
        Assert.Equal(["page 2", "centre 2"], events_);
        events_.Clear();
        Move(Steps(-5, -5, 63));   // back to 0.4, across page 2 again
        Move(Steps(5, 5, 63));     // and forward to 0.6
        Assert.Empty(events_);
        Move(Steps(5, 5, 63));     // to 0.8, page 3
        Move(Steps(-5, -5, 111));  // back to 0.45, page 2 and across it
        Assert.Equal(["page 3", "page 2", "centre 2"], events_);
    }

    [Fact]
    public void OnePageStandsStillAndAMissingViewIsReported()
    {
        Pages(1);
        Press();
        Move(Steps(16, 16, 5));
        Release();
        w_.Step(30);
        Assert.Equal(1, pager_.curPage);
        Assert.Equal(0f, pos);
        Assert.Equal(Vector2.Zero, view_.sceneObject.rectTransform!.anchoredPosition);

        var lonely = new SceneObject("Lonely");
        lonely.SetActive(false);
        var other = lonely.AddComponent<PageScrollController>();
        other.pageViewObj = new SceneObject("NoView");
        lonely.SetActive(true);
        Assert.Null(other.view);
        Assert.Equal(["[Error]:PageScrollController not find any IPageScrollView on view obj."], w_.log.errors);
    }
}
