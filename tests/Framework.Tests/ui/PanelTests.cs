/*
 * Takes a UIBase panel through its life: opening, closing, click filtering, history, release and
 * failed creation. Each test makes panels through PanelWorld, calls Open or Close, advances the
 * manual clock with Step and then compares is_open, the object's state and the shared journal,
 * into which the test panels write their hooks as they run. The journal's order is therefore the
 * evidence for the order of callbacks. A frame lasts 0.125 s, so the one-second clips take eight
 * steps. The manager, resource and log settings are static, so Dispose has to reset them before
 * the next test.
 */
using System.Numerics;
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Panels of bundle templates: layers, the open and close animations, the click filter, history and release.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new PanelTests for each test case, theory rows included, so every case starts
    /// with its own clock, log and empty journal.
    /// </summary>
    private readonly PanelWorld w_ = new();

    public void Dispose() => w_.Dispose();

    private void Step(int frames = 1) => w_.Step(frames);

    /// <summary>
    /// Read from the static at each use: PanelWorld calls UIMananger.ResetForTests, so a reference
    /// cached across tests could be out of date.
    /// </summary>
    private static UIMananger manager => UIMananger.instance;

    /// <summary>
    /// Works only for the Animated and Early templates; Plain has no CanvasGroup, so the call would
    /// fail on null.
    /// </summary>
    private static float Alpha(PanelWorld.Panel p) => p.obj.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void OpeningShowsTheOpenClipsFirstFrameAtOnceAndCompletesAtItsEnd()
    {
        var p = w_.Make(1, "Animated", 0);
        p.Open();

        Assert.True(p.obj.activeInHierarchy);
        Assert.Same(manager.GetOrderRoot(0), p.obj.transform.parent);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (p.obj.rectTransform!.offsetMin, p.obj.rectTransform.offsetMax));
        // The clip's values at time 0, half size and invisible, are applied within Open itself, as
        // no frame has been stepped yet.
        Assert.Equal((0.5f, 0f), (p.obj.transform.localScale.X, Alpha(p)));
        Assert.Equal(new[] { "create:1", "open:1" }, w_.journal);
        Assert.True(p.is_open && p.IsOpeningOrClosing());

        // Four frames are half of the clip: scale 0.5 + 0.5 * 0.5 = 0.75 and alpha 0.5. Four more
        // reach its end, where OnOpenComplete runs.
        Step(4);
        Assert.Equal((0.75f, 0.5f), (p.obj.transform.localScale.X, Alpha(p)));
        Step(4);
        Assert.Equal(new[] { "create:1", "open:1", "opened:1" }, w_.journal);
        Assert.False(p.IsOpeningOrClosing());
        Assert.True(p.is_open);
        Assert.Equal((1f, 1f), (p.obj.transform.localScale.X, Alpha(p)));
        w_.log.AssertClean();
    }

    /// <summary>
    /// Opening b closes a because both have order 2, while the panel of order 1 stays untouched.
    /// The number is the count of frames from b.Open until b may appear.
    /// </summary>
    [Theory]
    [InlineData("Animated", 8)] // the close clip's end
    [InlineData("Early", 4)]    // its "CloseComplete" event half-way
    public void APanelOfTheSameOrderStartsWhenTheOpenOnesCloseLetsItGo(string template, int framesUntilStart)
    {
        var a = w_.Make(1, template, 2);
        a.Open();
        Step(8);
        var b = w_.Make(2, "Plain", 2);
        var other = w_.Make(3, "Plain", 1);
        other.Open();
        // Make writes nothing into the journal, so after this clear it begins with what b.Open
        // causes, the creation of b included.
        w_.journal.Clear();

        b.Open();
        // is_open changes for both panels as soon as the open is requested; visibility follows
        // only when a lets go.
        Assert.False(b.obj.activeSelf);
        Assert.True(b.is_open);
        Assert.False(a.is_open);
        Assert.Equal(new[] { "create:2", "close:1" }, w_.journal);
        // One frame short of the start: for Early that is 3 frames or 0.375 s, with its event at
        // 0.5 s.
        Step(framesUntilStart - 1);
        Assert.False(b.obj.activeSelf);

        Step();
        Assert.True(b.obj.activeSelf);
        // The waiting panel starts inside the close callback, before the closing panel hears of it.
        Assert.Equal(new[] { "create:2", "close:1", "open:2", "opened:2", "callback:1" }, w_.journal.Take(5));
        // After its event the Early clip still has half a second to run, so hide:1 and closed:1
        // may come up to four frames after b started; eight frames are enough for both templates.
        Step(8);
        Assert.Equal(new[] { "hide:1", "closed:1" }, w_.journal.Skip(5));
        Assert.False(a.obj.activeSelf);
        Assert.True(other.is_open && other.obj.activeSelf);
        w_.log.AssertClean();
    }

    [Fact]
    public void OpeningAgainDuringItsOwnCloseDropsTheCloseAndOpensWithoutHiding()
    {
        var a = w_.Make(1, "Animated", 0);
        a.Open();
        Step(8);
        var called = false;
        a.Close(() => called = true);
        // Two frames of the close clip give alpha 1 - 0.25 = 0.75, so the panel is reopened while
        // partly faded.
        Step(2);
        Assert.Equal(0.75f, Alpha(a));

        a.Open();
        // Ten frames outlast both the remaining six of the close clip and the eight of the new
        // open clip, so a close that had survived would leave callback, hide or closed entries.
        Step(10);

        Assert.False(called);
        Assert.True(a.is_open && a.obj.activeSelf);
        Assert.Equal(1f, Alpha(a));
        Assert.Equal(new[] { "create:1", "open:1", "opened:1", "close:1", "open:1", "opened:1" }, w_.journal);
        w_.log.AssertClean();
    }

    /// <summary>
    /// Tries both states in which Open must do nothing: two frames into the clip and after its end.
    /// A restart would show as a second open:1.
    /// </summary>
    [Fact]
    public void AnOpenOfAPanelAlreadyOpeningOrOpenIsIgnored()
    {
        var a = w_.Make(1, "Animated", 0);
        a.Open();
        Step(2);
        a.Open();
        Step(8);
        a.Open();
        Step(8);

        Assert.True(a.is_open && a.obj.activeSelf);
        Assert.Equal(new[] { "create:1", "open:1", "opened:1" }, w_.journal);
        w_.log.AssertClean();
    }

    [Fact]
    public void OpenImmediatelyShowsTheEndPoseAndCompletesWithinTheCall()
    {
        var p = w_.Make(1, "Animated", 0);
        p.isOpenImmediately = true;
        p.Open();

        Assert.Equal((1f, 1f), (p.obj.transform.localScale.X, Alpha(p)));
        Assert.Equal(new[] { "create:1", "open:1", "opened:1" }, w_.journal);
        // Far past the clip's eight frames: a completion still pending would add a fourth entry.
        Step(20);
        Assert.Equal(3, w_.journal.Count);
        w_.log.AssertClean();
    }

    [Theory]
    [InlineData(3, true, false)]  // a full cover of a higher order blocks
    [InlineData(3, false, true)]  // a higher panel that does not cover everything
    [InlineData(1, true, true)]   // equal orders never block each other
    [InlineData(0, true, true)]   // a lower cover is beneath
    public void AClickCountsUnlessAnOpenPanelOfHigherOrderCoversEverything(int coverOrder, bool full, bool expected)
    {
        var under = w_.Make(1, "Plain", 1);
        var cover = w_.Make(2, "Plain", 9);
        cover.isFullOcclusion = full;
        under.Open();
        cover.Open();
        // Moved once open: two panels of one order are open together only so.
        cover.order = coverOrder;
        Assert.True(under.is_open && cover.is_open);
        Assert.Equal(expected, manager.CanClick(1));

        // With the cover closed nothing blocks panel 1 in any row. A closed panel (2) and an id
        // that was not registered (99) both answer false.
        cover.Close(null);
        Assert.True(manager.CanClick(1));
        Assert.False(manager.CanClick(2));
        Assert.False(manager.CanClick(99));
    }

    [Fact]
    public void ButtonClicksAreDroppedWhileOpeningAndWhileCovered()
    {
        var p = w_.Make(1, "Animated", 0);
        // The object has to exist before BindOK can find the button, and the action has to be
        // bound before Open so that a click can be tried during the opening clip.
        p.CreateNow();
        p.BindOK();
        var ok = p.Find("OK")!.sceneObject.GetComponent<Button>()!;
        p.Open();
        ok.onClick.Invoke();
        Assert.Equal(0, p.clicks);
        Step(8);
        ok.onClick.Invoke();
        Assert.Equal(1, p.clicks);

        // Order 1 lies above p's order 0 and covers everything, so the action is held back
        // although p is open and its animation is over.
        var cover = w_.Make(2, "Plain", 1);
        cover.isFullOcclusion = true;
        cover.Open();
        ok.onClick.Invoke();
        Assert.Equal(1, p.clicks);
    }

    [Fact]
    public void HistoryKeepsOneSnapshotPerSetOfOpenPanelsAndPopsBackClosingFirst()
    {
        var (a, b, c) = (w_.Make(1, "Plain", 0), w_.Make(2, "Plain", 1), w_.Make(3, "Plain", 2));
        // Popping an empty history runs no hook.
        manager.HistoryPop();
        Assert.Empty(w_.journal);

        a.Open();
        manager.HistoryPush();
        b.Open();
        manager.HistoryPush();
        // The open set is still a and b, as at the push before, so no snapshot is added and the
        // size stays 2.
        manager.HistoryPush();
        Assert.Equal(2, manager.stackSize);
        b.Close(null);
        c.Open();
        manager.HistoryPush();
        Assert.Equal(3, manager.stackSize);

        manager.HistoryPop();                 // the snapshot of what is open now
        manager.HistoryPop();                 // back to a and b
        Assert.Equal((true, true, false), (a.is_open, b.is_open, c.is_open));
        var journal = w_.journal;
        // LastIndexOf finds the reopening of b rather than its first open; c has to be closed
        // before that.
        Assert.True(journal.LastIndexOf("close:3") < journal.LastIndexOf("open:2"), string.Join(" ", journal));
        Assert.Equal(1, manager.stackSize);
        manager.HistoryClear();
        Assert.Equal(0, manager.stackSize);
        w_.log.AssertClean();
    }

    [Fact]
    public void CloseOfAPanelThatIsNotOpenRunsTheCallbackAtOnceAndChangesNothing()
    {
        var p = w_.Make(1, "Animated", 0);
        var calls = 0;
        // The object has not been created yet, and Close must not create it just to call back.
        p.Close(() => calls++);
        Assert.Equal(1, calls);
        Assert.Null(p.uiObject);

        p.Open();
        Step(8);
        p.Close(() => calls++);
        Step(8);
        // One callback from the call before creation, one from the close that ran its clip and one
        // from this call on a closed panel make 3; only the middle one leaves hooks in the
        // journal.
        p.Close(() => calls++);
        Assert.Equal(3, calls);
        Assert.Equal(new[] { "create:1", "open:1", "opened:1", "close:1", "callback:1", "hide:1", "closed:1" }, w_.journal);
        // No panel of order 0 is open any more, so the callback runs within the call.
        manager.CloseByOrder(0, () => calls++);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void OpenBeforeInitAndADuplicateIdAreReportedAndTheFirstPanelKeepsTheId()
    {
        // Init is left out, so Open only logs the error and creates nothing.
        var stray = new PanelWorld.Panel(w_.journal);
        stray.Open();
        w_.log.AssertSingle(EnumLogLevel.ERROR, "[Error]:ui can't open, it's not inited!");
        Assert.Null(stray.uiObject);
        w_.log.Clear();

        var first = w_.Make(7, "Plain", 0);
        // The second panel does not get the id but stays usable: manager.Open(7) reaches the
        // first, while the second opens through its own Open.
        var second = w_.Make(7, "Plain", 1);
        w_.log.AssertSingle(EnumLogLevel.ERROR, "[Error]:ui register failed, 7 already exist!");
        manager.Open(7);
        Assert.True(first.is_open);
        Assert.False(second.is_open);
        second.Open();
        Assert.True(second.is_open && second.obj.activeSelf);
        // An unknown id; the test asks only that the call does not throw.
        manager.Open(8);
    }

    [Fact]
    public void LayerRootsFillTheUIRootAndSitInOrderWhateverOrderTheyAreMadeIn()
    {
        var five = manager.GetOrderRoot(5);
        var one = manager.GetOrderRoot(1);
        var three = manager.GetOrderRoot(3);

        Assert.Equal(("order_5_root", "order_1_root", "order_3_root"), (five.sceneObject.name, one.sceneObject.name, three.sceneObject.name));
        // Siblings are sorted by order and not by creation: orders 1, 3 and 5 take the indexes 0,
        // 1 and 2.
        Assert.Equal((2, 0, 1), (five.GetSiblingIndex(), one.GetSiblingIndex(), three.GetSiblingIndex()));
        Assert.Same(w_.root.transform, five.parent);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (three.anchorMin, three.anchorMax, three.offsetMin, three.offsetMax));
        Assert.Same(three, manager.GetOrderRoot(3));
        Assert.True(SceneLoader.IsKeptAcrossLoads(w_.root.sceneObject));
    }

    /// <summary>
    /// A release takes the place of hiding, so release:1 and hide:1 exclude each other here;
    /// closed:1 comes last in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleaseAfterCloseDestroysTheObjectOrWhenRefusedStillHidesIt(bool supported)
    {
        var p = w_.Make(1, "Plain", 0);
        p.isReleaseAfterClose = true;
        p.isSupportRelease = supported;
        p.Open();
        var first = p.obj;
        p.Close(null);
        Step();

        if (supported)
        {
            Assert.True(first.IsNull());
            Assert.Null(p.uiObject);
            Assert.Contains("==============tmp: on ui release panels/Plain", w_.log.messages);
            Assert.Contains("release:1", w_.journal);
            Assert.DoesNotContain("hide:1", w_.journal);
        }
        else
        {
            Assert.Equal(new[] { "ui not support release! id=1" }, w_.log.warnings);
            Assert.False(first.activeSelf);
            Assert.Contains("hide:1", w_.journal);
        }
        Assert.Equal("closed:1", w_.journal[^1]);

        // After a release the panel builds a new object, hence two create entries; after a refused
        // one it shows the hidden object again.
        p.Open();
        Assert.True(p.obj.activeSelf);
        Assert.Equal(supported, !ReferenceEquals(first, p.obj));
        Assert.Equal(supported ? 2 : 1, w_.journal.Count(j => j == "create:1"));
    }

    /// <summary>
    /// The two loaders word the missing template differently, but the panel's own error and its
    /// state afterwards must be the same.
    /// </summary>
    [Theory]
    [InlineData(false, "[Error]:not find asset abname=panels prefab_name=Later")]
    [InlineData(true, "[Error]:load asset failed, not find asset panels/Later")]
    public void APanelWhoseTemplateIsMissingStaysClosedAndIsCreatedByTheNextOpen(bool strict, string loaderError)
    {
        if (strict) ResourceManager.instance.loader = new ABResourceDirectLoader();
        var p = w_.Make(4, "Later", 0);
        p.Open();

        Assert.Equal(new[] { loaderError, "[Error]:ui create failed, id=4 has no template panels/Later!" }, w_.log.errors);
        Assert.False(p.is_open || p.IsOpeningOrClosing());
        Assert.Null(p.uiObject);
        Assert.False(manager.CanClick(4));

        w_.dir.Write("panels/Later.object.json", """{ "name": "Later", "rect": {} }""");
        BuiltinResources.SetRoot(w_.dir.path);
        // The same panel opens without another Init. The journal starts with create:4 from this
        // call, so the failed open ran no hook.
        p.Open();
        Assert.True(p.is_open && p.obj.activeSelf);
        Assert.Equal(new[] { "create:4", "open:4", "opened:4" }, w_.journal);
    }

    [Fact]
    public void AnAdoptedObjectMovesUnderItsLayerAndOpensAndClosesWithoutAnimation()
    {
        var obj = new SceneObject("Adopted", rect: true);
        // If this ten-second clip were played, opened:5 could not be in the journal, as the test
        // steps no frame. The panel leaves the object's UIAnimPlayer alone, so Open and Close
        // finish within their calls.
        obj.AddComponent<UIAnimPlayer>().openAnim = new AnimClip("slow", 10f);
        var p = new PanelWorld.Panel(w_.journal);
        p.Init(5, obj, 3);
        Assert.Same(manager.GetOrderRoot(3), obj.transform.parent);
        Assert.Null(p.player);

        p.Open();
        Assert.Equal(new[] { "create:5", "open:5", "opened:5" }, w_.journal);
        // Setting the order moves the object to the other layer at once, even while the panel is
        // open.
        p.order = 4;
        Assert.Same(manager.GetOrderRoot(4), obj.transform.parent);
        p.Close(null);
        Assert.False(obj.activeSelf);
        Assert.Equal("closed:5", w_.journal[^1]);
    }

    /// <summary>
    /// Overrides OnTick alone, so the journal holds nothing but ticks.
    /// </summary>
    private sealed class Ticked(List<string> journal) : UIBase
    {
        protected override void OnTick() => journal.Add("tick:" + ID);
    }

    [Fact]
    public void TheUIRootTicksOnlyOpenPanelsEveryFrameAndAReplacedStateRunsInstead()
    {
        var open = new Ticked(w_.journal);
        open.Init(1, PanelWorld.Bundle, "Plain", 0);
        var closed = new Ticked(w_.journal);
        closed.Init(2, PanelWorld.Bundle, "Plain", 1);
        var custom = 0;
        // This action runs in place of the built-in open state, so Open neither sets is_open nor
        // creates the object. The count is 1 after three frames: it runs on entering the state,
        // not per frame.
        closed.AddState(UIBase.OPEN_STATE, new InnerState(UIBase.OPEN_STATE, () => custom++));
        open.Open();
        closed.Open();
        Step(3);

        Assert.Equal(new[] { "tick:1", "tick:1", "tick:1" }, w_.journal);
        Assert.Equal(1, custom);
        Assert.False(closed.is_open);
        Assert.Null(closed.uiObject);
    }
}
