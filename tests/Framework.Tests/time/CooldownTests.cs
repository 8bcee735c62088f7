/*
 * Tests CD, which is driven by the times its caller passes in, and WorldSecondCD and StopWatch,
 * which follow the wall clock in TimeUtil. The constructor swaps the static logger and clock for
 * test ones and Dispose puts the saved ones back, so wall time passes only where a test advances
 * it. Callbacks append to calls_, which shows both their order and how often they ran.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class CooldownTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field capture the
    /// statics before they are replaced.
    /// </summary>
    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly IWallClock saved_clock_ = TimeUtil.clock;
    private readonly ManualWallClock wall_ = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly LogTap log_ = new();
    private readonly List<string> calls_ = new();

    public CooldownTests()
    {
        LogSystem.logger = new EngineLogger();
        TimeUtil.clock = wall_;
    }

    public void Dispose()
    {
        TimeUtil.clock = saved_clock_;
        LogSystem.logger = saved_logger_;
        log_.Dispose();
    }

    [Fact]
    public void CooldownOnGameTimeCompletesOnceWhenItsOwnerReportsTheEnd()
    {
        using var runtime = new EngineRuntime(new ManualClock());
        var cd = new CD(1f) { onComplete = () => calls_.Add("done@" + GameTime.time) };
        Assert.True(cd.IsComplete());
        cd.Start((float)GameTime.time);
        Assert.False(cd.IsComplete());

        // The fourth step reaches 1 s and completes the cooldown. The checks at 1.25 and 1.5 s
        // must not call back again.
        for (var i = 0; i < 6; i++)
        {
            runtime.Step(1, 0.25);
            cd.CompleteCheck((float)GameTime.time);
        }
        Assert.Equal(["done@1"], calls_);
        Assert.Equal(1f, cd.Percent((float)GameTime.time));
        log_.AssertClean();
    }

    [Fact]
    public void StartLeavesARunningCooldownAloneAndRestartDoesNot()
    {
        var cd = new CD(2f) { onComplete = () => calls_.Add("done") };
        cd.Start(0f);
        // Ignored while the cooldown runs: had the start moved to 1.5, it would end at 3.5 and the
        // check at 2 would find it unfinished.
        cd.Start(1.5f);
        cd.CompleteCheck(2f);
        Assert.Equal(["done"], calls_);

        cd.Start(10f);
        // Restart moves the start from 10 to 11 and so the end to 13. At 12.5, 1.5 of 2 seconds
        // have passed, which gives 0.75.
        cd.Restart(11f);
        cd.CompleteCheck(12.5f);
        Assert.False(cd.IsComplete());
        Assert.Equal(0.75f, cd.Percent(12.5f));
        cd.CompleteCheck(13f);
        Assert.Equal(["done", "done"], calls_);
    }

    [Fact]
    public void ZeroLengthCompletesInsideStart()
    {
        var cd = new CD { onComplete = () => calls_.Add("done") };
        // Without a length the cooldown is over as soon as it starts, so the callback runs before
        // Start returns. Percent is then 1 even for a time before the start.
        cd.Start(5f);
        Assert.True(cd.IsComplete());
        Assert.Equal(["done"], calls_);
        Assert.Equal(1f, cd.Percent(0f));
        cd.SetCD(4f);
        Assert.Equal(4f, cd.cd);
    }

    /// <summary>
    /// With a start of 10 and a length of 4, time 11 gives 1/4. Times 9 and 20 would give -0.25 and
    /// 2.5 and are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(11f, 0.25f)]
    [InlineData(14f, 1f)]
    [InlineData(20f, 1f)]
    public void PercentIsClampedWhileRunning(float time, float expected)
    {
        var cd = new CD(4f);
        cd.Start(10f);
        Assert.Equal(expected, cd.Percent(time));
    }

    [Fact]
    public void CompleteEndsARunningCooldownOnlyOnce()
    {
        var cd = new CD(100f) { onComplete = () => calls_.Add("done") };
        // A cooldown that was not started already counts as complete, so there is nothing to end
        // and no callback.
        cd.Complete();
        Assert.Empty(calls_);
        cd.Start(0f);
        cd.Complete();
        cd.Complete();
        cd.CompleteCheck(200f);
        Assert.Equal(["done"], calls_);
    }

    /// <summary>
    /// The handlers are attached before Start, because Start itself announces the first value.
    /// </summary>
    private WorldSecondCD Countdown()
    {
        var cd = new WorldSecondCD();
        cd.onLeftSecondsChange = () => calls_.Add("left " + cd.leftSeconds);
        cd.onComplete = () => calls_.Add("complete");
        return cd;
    }

    [Fact]
    public void WorldCountdownAnnouncesEachChangeAndCompletesOnce()
    {
        var cd = Countdown();
        // Before the first Start the value is -1, which keeps it apart from the 0 of a finished
        // countdown.
        Assert.Equal(-1, cd.leftSeconds);
        Assert.True(cd.IsComplete());
        cd.Start(60);
        Assert.Equal(["left 60"], calls_);
        Assert.Equal(TimeUtil.UTCNow(), cd.startSec);
        Assert.Equal(60, cd.intervalSec);

        // Only a change in whole seconds is announced: nothing at 0.9 s, 59 at 1 s, 1 at 59 s. The
        // jump to 64 s is held at 0 and completes, and the last Tick adds nothing.
        wall_.Advance(TimeSpan.FromMilliseconds(900));
        cd.Tick();
        wall_.Advance(TimeSpan.FromMilliseconds(100));
        cd.Tick();
        wall_.Advance(TimeSpan.FromSeconds(58));
        cd.Tick();
        wall_.Advance(TimeSpan.FromSeconds(5));
        cd.Tick();
        cd.Tick();
        Assert.Equal(["left 60", "left 59", "left 1", "left 0", "complete"], calls_);
        Assert.True(cd.IsComplete());
        Assert.Equal(0, cd.leftSeconds);
    }

    /// <summary>
    /// The second value lies beyond the 32-bit range. Halving long.MinValue keeps the elapsed span,
    /// 2^62 seconds, within a long.
    /// </summary>
    [Theory]
    [InlineData(-100L)]
    [InlineData(-5_000_000_000L)]
    [InlineData(long.MinValue / 2)]
    public void WorldCountdownStartedLongAgoCompletesAtOnceWithZeroLeft(long secondsAgo)
    {
        var cd = Countdown();
        cd.Start(TimeUtil.UTCNow() + secondsAgo, 30);
        Assert.Equal(["left 0", "complete"], calls_);
        Assert.True(cd.IsComplete());
    }

    [Fact]
    public void WorldCountdownRestartAnnouncesAgainAndCompleteIsOnce()
    {
        var cd = Countdown();
        cd.Start(10);
        cd.Complete();
        cd.Complete();
        // A restart with the same length still announces its first value, although "left 10" was
        // announced before.
        cd.Start(10);
        Assert.Equal(["left 10", "complete", "left 10"], calls_);
    }

    [Fact]
    public void StopWatchStampsAndTotalsInWholeMilliseconds()
    {
        var watch = new StopWatch();
        watch.Start();
        // Fractions are kept between stamps and rounded only for printing: 1000.4 shows as 1000
        // and 249.6 as 250, while the total comes to 1250. Each stamp measures from the one
        // before.
        wall_.Advance(TimeSpan.FromMilliseconds(1000.4));
        watch.Stamp("load");
        wall_.Advance(TimeSpan.FromMilliseconds(249.6));
        watch.Stamp("parse");
        Assert.Equal(1250, watch.TotalMs(), 3);
        Assert.Equal(watch.TotalMs(), watch.PassedMs());
        watch.Print("all");
        Assert.Equal(
            [
                (EnumLogLevel.LOG, "[Info]:load Stamp: 1000ms Total: 1000ms"),
                (EnumLogLevel.LOG, "[Info]:parse Stamp: 250ms Total: 1250ms"),
                (EnumLogLevel.LOG, "all Total: 1250ms"),
            ],
            log_.entries);
    }

    [Fact]
    public void StoppedWatchMeasuresToTheStopAndKeepsItsStamp()
    {
        var watch = new StopWatch();
        watch.Start();
        wall_.Advance(TimeSpan.FromMilliseconds(300));
        watch.Stop();
        wall_.Advance(TimeSpan.FromMilliseconds(5000));
        // On a stopped watch a stamp does not move its base, so both lines show the 300 ms up to
        // the stop, and the 5000 ms after it do not count.
        watch.Stamp("a");
        watch.Stamp("b");
        Assert.Equal(300, watch.StampMs(), 3);
        Assert.Equal(
            [(EnumLogLevel.LOG, "[Info]:a Stamp: 300ms Total: 300ms"), (EnumLogLevel.LOG, "[Info]:b Stamp: 300ms Total: 300ms")],
            log_.entries);

        watch.Start();
        Assert.Equal(0, watch.TotalMs());
    }

    [Fact]
    public void NewWatchMeasuresFromItsCreation()
    {
        var watch = new StopWatch();
        wall_.Advance(TimeSpan.FromMilliseconds(40));
        Assert.Equal(40, watch.TotalMs(), 3);
        Assert.Same(StopWatch.global, StopWatch.global);
    }
}
