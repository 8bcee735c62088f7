/*
 * Steps ActionSequence by hand with fixed tick lengths and follows its index, count and callbacks.
 * Start runs the first node's action at once; each later Tick can finish at most one node and
 * start the next.
 */
using ostrum;
using Xunit;

namespace tests;

public class ActionSequenceTests
{
    [Fact]
    public void OneNodeFinishesPerTickAndIntervalsLastAtLeastTheirTime()
    {
        var seq = new ActionSequence();
        var ran = new List<string>();
        seq.Append(done => { ran.Add("A"); done(); });
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => ran.Add("C"));
        seq.Start();
        Assert.Equal(new[] { "A" }, ran);

        seq.Tick(0.125f);            // A is over: the wait starts
        Assert.Equal(1, seq.index);
        // The tick that ended A adds nothing to the wait. Eighths add up exactly in binary, so the
        // fourth tick from here on lands on 0.5 s.
        for (var i = 0; i < 3; i++) seq.Tick(0.125f);
        Assert.Equal(1, seq.index); // 0.375 s of the 0.5 s wait
        seq.Tick(0.125f);
        Assert.Equal(2, seq.index);
        Assert.Equal(new[] { "A", "C" }, ran);
        seq.Tick(0.125f);            // the callback node still takes a tick; then the list auto-clears
        Assert.Equal(0, seq.count);
    }

    [Fact]
    public void JoinedActionsRunInParallelAndTheNodeWaitsForAll()
    {
        var seq = new ActionSequence();
        Action? finishB = null;
        seq.Join(done => done());                // on an empty sequence, Join appends
        seq.Join(done => finishB = done);
        seq.AppendCallback(() => { });
        seq.Start();
        seq.Tick(0f);
        // The first action is done, but the joined one has not called back, so the node stays
        // current.
        Assert.Equal(0, seq.index);
        finishB!();
        seq.Tick(0f);
        Assert.Equal(1, seq.index);
    }

    [Fact]
    public void FinishedSequenceWithoutAutoClearStartsAgain()
    {
        var seq = new ActionSequence { IsAutoClear = false };
        var runs = 0;
        seq.AppendCallback(() => runs++);
        seq.Start();
        seq.Tick(0f);
        // The index rests one past the only node, and the node is kept, so Start can run it again.
        Assert.Equal(1, seq.index);
        Assert.Equal(1, seq.count);
        seq.Start();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void IntervalOnlyGrows()
    {
        var node = new ActionNode(1.0f);
        // A shorter interval is ignored: 0.2 leaves 1.0, while 2 replaces it.
        node.SetInterval(0.2f);
        Assert.Equal(1.0f, node.interval);
        node.SetInterval(2f);
        Assert.Equal(2f, node.interval);
    }
}
