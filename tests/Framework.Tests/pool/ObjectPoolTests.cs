/*
 * Follows records through ObjectPool by the order of their OnRecycle and OnDestroy calls.
 * GetOrCreate puts a record on the active list, Tick takes back those that have cleared isUsing,
 * and Recycle keeps a record or destroys it when the pool is full. The call log is static, so each
 * test clears it first.
 */
using ostrum;
using Xunit;

namespace tests;

public class ObjectPoolTests
{
    private static readonly List<string> calls_ = new();

    /// <summary>An effect record that ends its own use after a number of ticks.</summary>
    private sealed class Effect : PoolObject
    {
        private static int made_;
        public readonly string name = "e" + ++made_;
        /// <summary>
        /// Practically endless, so a record stays out until a test lowers it.
        /// </summary>
        public int ticksLeft = int.MaxValue;

        public override void Tick(float dt)
        {
            if (--ticksLeft <= 0) isUsing = false;
        }

        public override void OnRecycle() => calls_.Add("recycle " + name);

        public override void OnDestroy() => calls_.Add("destroy " + name);
    }

    [Fact]
    public void AnObjectThatStopsUsingItselfGoesBackInTheSameTick()
    {
        calls_.Clear();
        // A limit of 0 does not mean that nothing is kept: the returned record stays in the pool
        // and is handed out again below.
        var pool = new ObjectPool<Effect>(0);
        var a = pool.GetOrCreate()!;
        var b = pool.GetOrCreate()!;
        Assert.True(a.isUsing && b.isUsing);
        Assert.Equal(new[] { a, b }, pool.activeList);
        a.ticksLeft = 2;

        pool.Tick(0.1f);
        Assert.Empty(calls_);
        pool.Tick(0.1f);
        Assert.Equal(new[] { "recycle " + a.name }, calls_);
        Assert.False(a.isUsing);
        Assert.Equal(new[] { b }, pool.activeList);
        // One record is out and one idle; count covers the idle ones only.
        Assert.Equal((1, 1), (pool.activeCount, pool.count));

        // Taken again, the same record is in use and out once more.
        Assert.Same(a, pool.GetOrCreate());
        Assert.True(a.isUsing);
        Assert.Equal(new[] { b, a }, pool.activeList);
    }

    [Fact]
    public void ClearDestroysTheIdleObjectsFirstAndThenTheOnesThatAreOut()
    {
        calls_.Clear();
        var pool = new ObjectPool<Effect>(1);
        var out1 = pool.GetOrCreate()!;
        var out2 = pool.GetOrCreate()!;
        var idle = pool.GetOrCreate()!;
        var surplus = pool.GetOrCreate()!;
        pool.Recycle(idle);
        // The pool is full: the surplus record is destroyed on return and leaves the active list.
        pool.Recycle(surplus);
        // The surplus record is destroyed without being recycled first.
        Assert.Equal(new[] { "recycle " + idle.name, "destroy " + surplus.name }, calls_);
        calls_.Clear();

        pool.Clear();
        // Those still out go in reverse order of being taken, the newest first.
        Assert.Equal(new[] { "destroy " + idle.name, "destroy " + out2.name, "destroy " + out1.name }, calls_);
        Assert.Empty(pool.activeList);
        Assert.Equal((0, 0), (pool.count, pool.activeCount));
    }
}
