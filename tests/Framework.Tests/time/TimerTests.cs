/*
 * Runs Timer through engine frames on a hand-stepped clock and checks when timers fire, pause,
 * cancel and outlive failing callbacks. Register hands a timer to a TimerManager component in the
 * scene, which advances it during the frames that Step runs. Callbacks write to calls_, so one
 * list shows their order and number. Each test has its own runtime, and the static logger is
 * swapped so that timer errors can be compared in log_.
 */
using engine;
using ostrum;
using Xunit;
using Timer = ostrum.Timer;

namespace tests;

public sealed class TimerTests : IDisposable
{
    // Quarter seconds add up exactly in binary, so fire times land on whole frames.
    private const double Frame = 0.25;

    private readonly ILogger saved_logger_ = LogSystem.logger;
    private readonly LogTap log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly List<string> calls_ = new();

    public TimerTests()
    {
        LogSystem.logger = new EngineLogger();
    }

    public void Dispose()
    {
        // The runtime goes first, while the test logger and the tap are still in place for
        // anything it logs on the way down.
        runtime_.Dispose();
        LogSystem.logger = saved_logger_;
        log_.Dispose();
    }

    /// <summary>
    /// An empty component that serves only as an owner a test can destroy.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Counts by component type and not by object name, so a manager on an object with another name
    /// is found too.
    /// </summary>
    private static int ManagersInScene(EngineRuntime runtime)
    {
        var n = 0;
        foreach (var root in runtime.activeScene.roots) n += root.GetComponentsInChildren<Timer.TimerManager>().Length;
        return n;
    }

    [Fact]
    public void TimerWithoutCallbacksBringsTheManagerIntoBeingAndCompletes()
    {
        var timer = Timer.Register(5f, null);
        var managerObject = SceneObject.FindInScenes("TimerManager");
        Assert.NotNull(managerObject);
        Assert.NotNull(managerObject!.GetComponent<Timer.TimerManager>());

        // A second Register must use the manager that the first one created.
        Timer.Register(1f, null);
        Assert.Equal(1, ManagersInScene(runtime_));

        // Five seconds are 20 frames of 0.25 s. After 19 the timer stands at 4.75 s and must still
        // be running.
        runtime_.Step(19, Frame);
        Assert.False(timer.isDone);
        runtime_.Step(1, Frame);
        Assert.True(timer.isCompleted);
        log_.AssertClean();
    }

    [Fact]
    public void ExistingManagerIsUsedAndADestroyedOneIsReplaced()
    {
        var mine = new SceneObject("Mine").AddComponent<Timer.TimerManager>();
        var first = Timer.Register(0.25f, () => calls_.Add("first"));
        // The manager on "Mine" was picked up, so no object with the default name was created.
        Assert.Null(SceneObject.FindInScenes("TimerManager"));
        runtime_.Step(1, Frame);
        Assert.Equal(["first"], calls_);
        Assert.True(first.isCompleted);

        SceneObject.DestroyImmediate(mine.sceneObject);
        // Register has to notice that the manager is gone and create another; without one nothing
        // would advance this timer.
        var second = Timer.Register(0.25f, () => calls_.Add("second"));
        Assert.NotNull(SceneObject.FindInScenes("TimerManager"));
        runtime_.Step(1, Frame);
        Assert.Equal(["first", "second"], calls_);
        Assert.True(second.isCompleted);
        log_.AssertClean();
    }

    [Fact]
    public void ScaledTimerStandsStillAtTimeScaleZeroWhileRealTimeOneCompletes()
    {
        var scaled = Timer.Register(1f, () => calls_.Add("scaled"));
        var real = Timer.Register(1f, () => calls_.Add("real"), useRealTime: true);
        // Scale zero stops scaled time but not real time, so of two equal timers only the
        // real-time one finishes within these 2 s.
        GameTime.timeScale = 0f;
        runtime_.Step(8, Frame);
        Assert.Equal(["real"], calls_);
        Assert.True(real.isCompleted);
        Assert.Equal(0f, scaled.GetTimeElapsed());

        GameTime.timeScale = 1f;
        // The scaled timer still has its whole second to go: three frames bring it to 0.75 s, and
        // the fourth completes it.
        runtime_.Step(3, Frame);
        Assert.False(scaled.isDone);
        runtime_.Step(1, Frame);
        Assert.Equal(["real", "scaled"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void PauseDelaysCompletionByThePausedSpan()
    {
        var timer = Timer.Register(2f, () => calls_.Add("done"));
        runtime_.Step(4, Frame);
        Timer.Pause(timer);
        Assert.True(timer.isPaused);
        // These 12 frames are the 3 s pause. The elapsed time stays at the 1 s reached before it.
        runtime_.Step(12, Frame);
        Assert.Equal(1f, timer.GetTimeElapsed());
        Timer.Resume(timer);

        // Unpaused it would have completed at 2 s; the 3 s pause moves that to 5 s.
        runtime_.Step(3, Frame);
        Assert.Empty(calls_);
        runtime_.Step(1, Frame);
        Assert.Equal(["done"], calls_);
        Assert.Equal(5.0, GameTime.time);
        log_.AssertClean();
    }

    [Fact]
    public void LoopedTimerFiresOncePerRunAndAtMostOncePerFrame()
    {
        var count = 0;
        var scaled = Timer.Register(1f, () => count++, isLooped: true);
        runtime_.Step(8, Frame);
        Assert.Equal(2, count);
        Timer.Cancel(scaled);

        var real = 0;
        Timer.Register(1f, () => real++, isLooped: true, useRealTime: true);
        // One frame of 3.5 s spans three runs but fires once. The next run is counted from that
        // frame and the overshoot is dropped, so it ends a full second later, at 4.5 s and not at
        // 4 s.
        runtime_.Step(1, 3.5);
        Assert.Equal(1, real);
        runtime_.Step(1, 0.5);
        Assert.Equal(1, real);
        runtime_.Step(1, 0.5);
        Assert.Equal(2, real);
        log_.AssertClean();
    }

    [Fact]
    public void ElapsedOfCancelledTimerStaysAndOfCompletedOneIsTheDuration()
    {
        var cancelled = Timer.Register(2f, () => calls_.Add("cancelled"));
        var completed = Timer.Register(1f, null);
        runtime_.Step(4, Frame);
        // Cancelled after 1 of 2 seconds: the elapsed time freezes there, which leaves a ratio of
        // 0.5 however many frames follow.
        cancelled.Cancel();
        runtime_.Step(12, Frame);

        Assert.True(cancelled.isDone);
        Assert.Equal(1f, cancelled.GetTimeElapsed());
        Assert.Equal(0.5f, cancelled.GetRatioRemaining());
        Assert.Equal(1f, completed.GetTimeElapsed());
        Assert.Equal(1f, completed.GetRatioComplete());
        Assert.Equal(0f, completed.GetTimeRemaining());
        Assert.Empty(calls_);

        // Operations on a done timer change nothing.
        cancelled.Pause();
        completed.Cancel();
        Assert.False(cancelled.isPaused);
        Assert.False(completed.isCancelled);
        log_.AssertClean();
    }

    [Fact]
    public void TimerOfADestroyedOwnerNeverCallsBack()
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        // AttachTimer ties the timer to its owner, which Register alone is not given here.
        var timer = owner.AttachTimer(1f, () => calls_.Add("complete"), e => calls_.Add("update"));
        runtime_.Step(1, Frame);
        Assert.Equal(["update"], calls_);

        SceneObject.DestroyImmediate(owner.sceneObject);
        // The timer counts as done right after the owner is destroyed, before another frame runs,
        // and then neither callback is made.
        Assert.True(timer.isOwnerDestroyed);
        Assert.True(timer.isDone);
        runtime_.Step(8, Frame);
        Assert.Equal(["update"], calls_);
        log_.AssertClean();
    }

    /// <summary>
    /// A timer registered while the manager is working through a frame waits for the next one. The
    /// outer timer fires in frame 0, and the inner one gets its first update in frame 1, not later
    /// in the same frame.
    /// </summary>
    [Fact]
    public void TimerRegisteredInACallbackFirstRunsNextFrame()
    {
        Timer.Register(0.25f, () =>
        {
            calls_.Add("outer@" + GameTime.frameCount);
            Timer.Register(10f, null, e => calls_.Add("inner@" + GameTime.frameCount));
        });
        runtime_.Step(2, Frame);
        Assert.Equal(["outer@0", "inner@1"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void CancellingInOnUpdateSuppressesTheCompletion()
    {
        // The variable is declared on its own because the lambda refers to it before Register has
        // returned. It is assigned by the time a frame runs the callback.
        Timer? timer = null;
        // The duration is up in the very frame of this update. onUpdate runs before completion, so
        // the cancel still wins.
        timer = Timer.Register(0.25f, () => calls_.Add("complete"), e => timer!.Cancel());
        runtime_.Step(2, Frame);
        Assert.Empty(calls_);
        Assert.True(timer.isCancelled);
        log_.AssertClean();
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTimersStillFinish()
    {
        var inComplete = new InvalidOperationException("complete failed");
        var inUpdate = new InvalidOperationException("update failed");
        // A looped timer keeps running although its callback throws each time. The timers after it
        // in the same frame must still get their turn.
        var looped = Timer.Register(0.5f, () => throw inComplete, isLooped: true);
        var failingUpdate = Timer.Register(0.5f, () => calls_.Add("after failed update"), e => throw inUpdate);
        var other = Timer.Register(1f, () => calls_.Add("other"));
        runtime_.Step(4, Frame);

        Assert.Equal(["after failed update", "other"], calls_);
        Assert.True(failingUpdate.isCompleted);
        Assert.True(other.isCompleted);
        Assert.False(looped.isDone);
        // An exception gets its stack trace only when thrown, so the expected texts can be built
        // only after the frames have run.
        var c = (EnumLogLevel.ERROR, $"[Error]:Timer onComplete err: complete failed \n {inComplete.StackTrace}");
        var u = (EnumLogLevel.ERROR, $"[Error]:Timer onUpdate err: update failed \n {inUpdate.StackTrace}");
        // Frame 1: update fails; frame 2: the looped timer fires, update fails again; frame 4: it fires again.
        Assert.Equal([u, c, u, c], log_.entries);
    }

    [Fact]
    public void CancelAllCancelsQueuedTimersTooAndPauseAllOnlyRunningOnes()
    {
        var running = Timer.Register(1f, () => calls_.Add("running"));
        runtime_.Step(1, Frame);
        // No frame has run since this Register, so the timer is still queued. Pausing all passes
        // it over, while cancelling all reaches it.
        var queued = Timer.Register(1f, () => calls_.Add("queued"));

        Timer.PauseAllRegisteredTimers();
        Assert.True(running.isPaused);
        Assert.False(queued.isPaused);
        Timer.ResumeAllRegisteredTimers();
        Assert.False(running.isPaused);

        Timer.CancelAllRegisteredTimers();
        Assert.True(running.isCancelled);
        Assert.True(queued.isCancelled);
        runtime_.Step(8, Frame);
        Assert.Empty(calls_);

        // Cancelling all must leave the manager usable for timers registered afterwards.
        var later = Timer.Register(0.25f, () => calls_.Add("later"));
        runtime_.Step(1, Frame);
        Assert.Equal(["later"], calls_);
        log_.AssertClean();
    }

    [Fact]
    public void CancelAllFromACallbackEndsTheFrameWalk()
    {
        // The first timer cancels all of them while the manager is still walking its list. The
        // second is due in the same frame and must not fire, and the walk must end without an
        // error.
        Timer.Register(0.25f, Timer.CancelAllRegisteredTimers);
        var second = Timer.Register(0.25f, () => calls_.Add("second"));
        runtime_.Step(2, Frame);
        Assert.Empty(calls_);
        Assert.True(second.isCancelled);
        log_.AssertClean();
    }

    [Fact]
    public void NullHandlesAreIgnored()
    {
        // Null is accepted, so a caller can pass a timer field that was not set.
        Timer.Cancel(null);
        Timer.Pause(null);
        Timer.Resume(null);
        log_.AssertClean();
    }
}
