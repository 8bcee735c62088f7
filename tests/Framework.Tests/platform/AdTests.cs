/*
 * Runs advertising slots against two kinds of network. HandAd leaves loading and the end of a
 * showing to the test, which calls OnComplete and OnClose itself, while the TestADSystem networks
 * count down their own load and show times. Each test first steps the host once, then drives the
 * slot or network and checks three things: the callbacks, the load state and GameTime.timeScale,
 * which a showing sets to 0 and a close back to 1. The simulated networks need a Tick beside each
 * host step, and StepTicking pairs the two.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Advertising slots and the simulated network, on the manual clock (quarter seconds add up exactly).</summary>
public sealed class AdTests : PlatformTest
{
    /// <summary>
    /// Four frames make a second, so 80 steps are the 20 s load and 8 steps the 2 s showing.
    /// </summary>
    private const double Frame = 0.25;

    public AdTests() => host_.frameDelta = Frame;

    /// <summary>A slot over a network the test drives by hand.</summary>
    private sealed class HandAd : Ad
    {
        public bool loaded;
        public int loads;
        public int shows;

        /// <summary>
        /// Only counts the request. The loaded flag changes when a test sets it, so a slot stays
        /// loaded after a close and can be shown again at once.
        /// </summary>
        public override void Load() => loads++;

        public override bool IsLoaded() => loaded;

        public override void OnShow() => shows++;
    }

    /// <summary>
    /// Keeps the callbacks it is handed instead of running them, so the test decides when the
    /// showing completes and closes. A seconds value of -1 means Show has not been called.
    /// </summary>
    private sealed class HandViewer : ITestADViewer
    {
        public float seconds = -1;
        public Action? complete;
        public Action? close;

        public void Show(float sec, Action onComplete, Action onClose) => (seconds, complete, close) = (sec, onComplete, onClose);
    }

    [Fact]
    public void ShowingStopsTheGameAndClosingLoadsTheNextResumesAndReports()
    {
        host_.Step();
        var ad = new HandAd { loaded = true };
        var results = new List<bool>();
        // The failure callback throws, so taking the not-loaded path by mistake fails the test at
        // this call.
        ad.Show(results.Add, () => throw new InvalidOperationException("not loaded?"));
        Assert.Equal((0f, 1), (GameTime.timeScale, ad.shows));
        ad.OnComplete();
        ad.OnClose();
        Assert.Equal((1f, 1), (GameTime.timeScale, ad.loads));
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// With watched true the results are true, then false. The second showing passes no callback,
    /// yet its close still reports to the first one, which is how the cleared reward flag becomes
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheCloseCallbackSaysWhetherTheAdvertisementWasWatchedToTheEnd(bool watched, bool reward)
    {
        host_.Step();
        var ad = new HandAd { loaded = true };
        var results = new List<bool>();
        ad.Show(results.Add, null);
        if (watched) ad.OnComplete();
        ad.OnClose();
        // A showing starts unrewarded even when the one before was watched.
        ad.Show(null, null);
        ad.OnClose();
        Assert.Equal(new[] { reward, false }, results);
    }

    [Fact]
    public void ShowWithNothingLoadedCallsOnFailedAndKeepsTheTimeScaleAndTheEarlierCallback()
    {
        host_.Step();
        var ad = new HandAd { loaded = true };
        var first = new List<bool>();
        ad.Show(first.Add, null);
        ad.OnClose();

        ad.loaded = false;
        // Half speed differs from both the 0 of a showing and the 1 set by a close, so the check
        // catches a failed Show that touches the time scale either way.
        GameTime.timeScale = 0.5f;
        var failed = 0;
        ad.Show(null, () => failed++);
        Assert.Equal((1, 0.5f, 1), (failed, GameTime.timeScale, ad.shows));
        // With neither an advertisement nor a failure callback, Show must simply return.
        ad.Show(null, null);

        // A later showing with a null callback still reports to the first one.
        ad.loaded = true;
        ad.Show(null, () => failed++);
        ad.OnComplete();
        ad.OnClose();
        // The false comes from the first, unwatched close and the true from the later watched one,
        // both through the callback given at the first Show.
        Assert.Equal(new[] { false, true }, first);
        Assert.Equal(1, failed);
    }

    /// <summary>
    /// The retry comes 20 s after the first failure. The second failure, at 5 s, must neither
    /// restart that wait nor queue a retry of its own: 20 + 59 steps are 19.75 s with no load, and
    /// two more reach 20.25 s with one.
    /// </summary>
    [Fact]
    public void LoadFailuresWhileARetryWaitsAreAbsorbed()
    {
        host_.Step();
        var ad = new HandAd();
        ad.OnLoadFailed(3, "no fill");
        host_.Step(20);
        ad.OnLoadFailed(3, "no fill");
        host_.Step(59);
        Assert.Equal(0, ad.loads);
        host_.Step(2);
        Assert.Equal(1, ad.loads);
        // A retry queued by the second failure would fall due at step 100; these steps run on to
        // 121 and would show it.
        host_.Step(40);
        Assert.Equal(1, ad.loads);

        // The retry has run: the next failure schedules another.
        ad.OnLoadFailed(1, "timeout");
        host_.Step(81);
        Assert.Equal(2, ad.loads);
    }

    [Fact]
    public void ThePlainSlotsNeverLoadSoEveryShowFails()
    {
        host_.Step();
        var failed = 0;
        foreach (var ad in new Ad[] { new(), new BannerAd() })
        {
            ad.Init();
            ad.Load();
            // Fifty seconds, well past the 20 s that a simulated load or a retry takes, so a slot
            // that loads late would be caught.
            host_.Step(200);
            ad.Show(_ => throw new InvalidOperationException("shown?"), () => failed++);
        }
        Assert.Equal((2, 1f), (failed, GameTime.timeScale));
    }

    [Fact]
    public void TheDebugNetworkLoadsIn20SecondsAndAShowingWithoutAViewerEndsAfter2()
    {
        host_.Step();
        var net = TestADSystem.video;
        var (loads, completes, closes) = (0, 0, 0);
        net.onVideoLoad += () => loads++;
        net.onVideoComplete += () => completes++;
        net.onVideoClose += () => closes++;
        Assert.Equal((20f, 2f, true), (net.loadTimeSec, net.videoShowSec, net.isAutoLoad));

        net.LoadVideo();
        // Ten seconds of the wait. The second request follows, and 39 more frames bring the total
        // to 19.75 s, so frame 80 completes the load only if the wait was not restarted.
        StepTicking(net, 40);
        // Asking again while loading does not start the wait over.
        net.LoadVideo();
        StepTicking(net, 39);
        Assert.False(net.IsVideoLoad());
        StepTicking(net, 1);
        Assert.True(net.IsVideoLoad());
        // A request while an advertisement is already loaded raises no second load event.
        net.LoadVideo();
        Assert.Equal(1, loads);

        // The showing runs on real time, so it ends while the game's time stands still.
        GameTime.timeScale = 0f;
        net.ShowVideo();
        Assert.Contains("[Warn]:not find test ad viewer!", log_.warnings);
        // Seven frames are 1.75 s; the eighth reaches 2 s and raises complete and close together,
        // also using up the loaded video.
        StepTicking(net, 7);
        Assert.Equal((0, 0), (completes, closes));
        StepTicking(net, 1);
        Assert.Equal((1, 1, false), (completes, closes, net.IsVideoLoad()));

        // The next load starts at once.
        StepTicking(net, 79);
        Assert.Equal(1, loads);
        // Frame 80 after the close, so the automatic load took the full 20 s, counted from the
        // close and without a LoadVideo call.
        StepTicking(net, 1);
        Assert.Equal((2, true), (loads, net.IsVideoLoad()));
    }

    [Fact]
    public void TheDebugNetworkHandsItsShowingToTheViewer()
    {
        host_.Step();
        var net = TestADSystem.inter;
        var viewer = new HandViewer();
        net.testADViewer = viewer;
        net.videoShowSec = 5;
        net.loadTimeSec = 1;
        var events = new List<string>();
        net.onVideoComplete += () => events.Add("complete");
        net.onVideoClose += () => events.Add("close");
        net.LoadVideo();
        StepTicking(net, 4);
        Assert.True(net.IsVideoLoad());

        net.ShowVideo();
        Assert.Equal(5f, viewer.seconds);
        // Ten seconds, twice the requested 5. With a viewer set, the network does not end the
        // showing by its own timer; only the viewer's callbacks raise the events.
        StepTicking(net, 40);
        Assert.Empty(events);
        viewer.complete!();
        Assert.Equal(new[] { "complete" }, events);
        viewer.close!();
        Assert.Equal(new[] { "complete", "close" }, events);
        Assert.Empty(log_.warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASimulatedVideoShownInTheViewerRewardsOnlyWhenWatchedToTheEnd(bool watch)
    {
        host_.Step();
        var viewer = new SceneObject("Viewer", rect: true).AddComponent<TestADViewer>();
        var net = TestADSystem.video;
        net.testADViewer = viewer;
        var ad = new TestVideoAd();
        ad.Init();
        ad.Load();
        host_.Step();
        // The slot was asked to load, but it is this network's ticking that makes it ready, so the
        // wait is again 80 frames.
        StepTicking(net, 80);
        Assert.True(ad.IsLoaded());

        var results = new List<bool>();
        ad.Show(results.Add, null);
        Assert.True(viewer.isShowing);
        Assert.Equal(0f, GameTime.timeScale);
        // Only the host steps here, without a network tick, because the viewer counts the showing
        // itself, and it does so although the time scale is 0. Eight frames are the full 2 s; four
        // leave 1 s on the label.
        host_.Step(watch ? 8 : 4);
        Assert.Equal(watch, viewer.isCompleted);
        Assert.Contains(host_.drawCalls, c => c.text == (watch ? "Reward earned" : "Reward in 1 s"));
        viewer.Close();

        Assert.Equal(new[] { watch }, results);
        Assert.False(viewer.isShowing);
        Assert.Equal(1f, GameTime.timeScale);
        // Closed early, the advertisement was not used up; watched, a new one is loading.
        Assert.Equal(!watch, ad.IsLoaded());
        log_.AssertClean();
    }

    /// <summary>
    /// Advances the host first and then the network by the same frame length, so both clocks move
    /// together. The cast loses nothing, as 0.25 is exact in a float.
    /// </summary>
    private void StepTicking(TestADSystem net, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host_.Step();
            net.Tick((float)Frame);
        }
    }
}
