/*
 * Checks how routines and asynchronous operations advance with the frames of a headless runtime.
 * xUnit builds a new instance of the class for each test, so a test has its own runtime, driven by
 * a manual clock: nothing moves until Step is called. The routine bodies are local iterators that
 * write what they saw into captured variables, and the asserts between steps compare those with
 * the frames run so far.
 */
using System.Collections;
using engine;
using testkit;
using Xunit;

namespace tests;

public class RoutineTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    /// <summary>
    /// The runtime goes first, so the log capture is still in place while it shuts down.
    /// </summary>
    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Opens the two ways an operation can complete to the tests: FinishNow sets isDone inside the
    /// call, while FinishFromWorker leaves it false until the next step.
    /// </summary>
    private sealed class Finished : AsyncOperation
    {
        public void FinishHere() => FinishNow();

        public void FinishElsewhere() => FinishFromWorker();
    }

    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceThenOncePerFrame()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(runtime_.time.frameCount);
            yield return null;
            steps.Add(runtime_.time.frameCount);
            yield return null;
            steps.Add(runtime_.time.frameCount);
        }
        // One step runs frame 0 and the count still reads 0 afterwards, so the routine begins in
        // frame 0 and resumes in frames 1 and 2.
        runtime_.Step();
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { 0 }, steps);
        runtime_.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.True(r.isDone);
    }

    [Fact]
    public void WaitSecondsFollowsGameTimeAndRealSecondsDoNot()
    {
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled() { yield return new WaitSeconds(1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(1f); realDone = true; }
        runtime_.StartRoutine(Scaled());
        runtime_.StartRoutine(Real());
        runtime_.time.timeScale = 0f;
        // Eleven steps of 0.1 make 1.1 real seconds but no game time. Later 9 steps give 0.9 game
        // seconds, too few, and 2 more give 1.1. Staying a step away from 1.0 keeps rounding out
        // of the result.
        runtime_.Step(11, 0.1);
        Assert.True(realDone);
        Assert.False(scaledDone);
        runtime_.time.timeScale = 1f;
        runtime_.Step(9, 0.1);
        Assert.False(scaledDone);
        runtime_.Step(2, 0.1);
        Assert.True(scaledDone);
    }

    [Fact]
    public void NestedRoutinesAndAsyncOperationsAreWaitedFor()
    {
        var op = new Finished();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner"); yield return null; order.Add("inner-end"); }
        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("outer");
            yield return op;
            order.Add("after-op");
        }
        runtime_.StartRoutine(Outer());
        runtime_.Step(3);
        Assert.Equal(new[] { "inner", "inner-end", "outer" }, order);
        // Called on the test's own thread, yet it takes the worker's route, so the waiting routine
        // goes on only with the next step.
        op.FinishElsewhere();
        runtime_.Step();
        Assert.Equal("after-op", order[^1]);
    }

    [Fact]
    public void RoutineEndsWithItsComponent()
    {
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var obj = new SceneObject("h");
        obj.AddComponent<Host>().StartRoutine(Forever());
        runtime_.Step(2);
        SceneObject.Destroy(obj);
        runtime_.Step(3);
        // Destruction comes at the end of the next frame, which still resumes the routine once.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        var frames = new List<int>();
        IEnumerator Body()
        {
            yield return null;
            yield return WaitEndOfFrame.instance;
            frames.Add(runtime_.time.frameCount);
        }
        runtime_.StartRoutine(Body());
        // The first step passes the null yield and reaches the end-of-frame wait. If that wait ran
        // over into the next frame, the list would hold 1 instead of 0.
        runtime_.Step(2);
        Assert.Equal(new[] { 0 }, frames);
    }

    [Fact]
    public void ExceptionInRoutineIsLoggedAndEndsIt()
    {
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var r = runtime_.StartRoutine(Bad());
        runtime_.Step(2);
        Assert.True(r.isDone);
        Assert.Contains(log_.errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void SynchronousCompletionNoticeArrivesWithTheNextDispatchNotInsideTheCall()
    {
        var op = new Finished();
        var notices = 0;
        op.completed += _ => notices++;
        op.FinishHere();
        Assert.True(op.isDone);
        Assert.Equal(0, notices);
        // A handler added after completion but before the notices go out is still called, hence 2.
        // The third one, added after they went out, is not called by the next step.
        op.completed += _ => notices++;
        runtime_.Step();
        Assert.Equal(2, notices);
        op.completed += _ => notices++;
        runtime_.Step();
        Assert.Equal(2, notices);
    }

    [Fact]
    public void WorkerCompletionIsRaisedOnTheMainThread()
    {
        var op = new Finished();
        int? thread = null;
        op.completed += _ => thread = Environment.CurrentManagedThreadId;
        var t = new Thread(op.FinishElsewhere);
        t.Start();
        t.Join();
        // Join proves the worker has finished its call, so isDone is false only because no step
        // has taken the completion over yet.
        Assert.False(op.isDone);
        runtime_.Step();
        Assert.True(op.isDone);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
