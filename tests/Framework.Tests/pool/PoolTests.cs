/*
 * Checks Pool's slot order, capacity, counters, expiry and hooks without any scene objects. Most
 * tests use Recording, which names the items it creates and logs each hook call, so one list
 * comparison shows both which hooks ran and in what order. Idle age comes from the dt given to
 * Tick, while the release budget is measured on TimeUtil.clock. That clock is static, so a manual
 * one is put in for each test and the saved one restored afterwards.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Read by a field initializer, so it captures the clock before the constructor replaces it.
    /// </summary>
    private readonly IWallClock saved_clock_ = TimeUtil.clock;
    private readonly ManualWallClock clock_ = new(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    public PoolTests() => TimeUtil.clock = clock_;

    public void Dispose() => TimeUtil.clock = saved_clock_;

    /// <summary>
    /// Has no equality of its own, so items are told apart by reference even when their names
    /// match.
    /// </summary>
    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>A pool that names what it makes and writes down every hook it runs.</summary>
    private sealed class Recording(int cap, ManualWallClock? clock = null, double destroyMs = 0) : Pool<Item>(cap)
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Incremented before use, so the first item made is "new1".
        /// </summary>
        private int made_;

        protected override Item OnCreate()
        {
            var item = new Item("new" + ++made_);
            calls.Add("create " + item);
            return item;
        }

        protected override void OnGet(Item t) => calls.Add("get " + t);

        protected override void OnRecycle(Item t) => calls.Add("recycle " + t);

        protected override void OnDestroy(Item t)
        {
            calls.Add("destroy " + t);
            // Slow destruction: the wall clock moves while an object is destroyed.
            clock?.Advance(TimeSpan.FromMilliseconds(destroyMs));
        }

        protected override void OnClear() => calls.Add("clear");
    }

    private static Item[] Items(params string[] names) => names.Select(n => new Item(n)).ToArray();

    [Fact]
    public void FullPoolDestroysWhatComesBackAndAddRefusesWithoutDestroying()
    {
        var pool = new Recording(2);
        // The cap of 2 limits idle objects only; a third can still be created and be out.
        var taken = new List<Item> { pool.GetOrCreate()!, pool.GetOrCreate()!, pool.GetOrCreate()! };
        Assert.Equal(3, pool.activeCount);
        pool.calls.Clear();
        // A list goes back from its last object to its first.
        pool.Recycle(taken);
        // new3 and new2 fill the two slots. new1 finds the pool full and is destroyed without the
        // recycle hook, yet it still leaves activeCount, which ends at 0.
        Assert.Equal(new[] { "recycle new3", "recycle new2", "destroy new1" }, pool.calls);
        Assert.Equal((2, 2, 0), (pool.cap, pool.count, pool.activeCount));

        pool.calls.Clear();
        // A refused Add only returns false, so the caller keeps the object; Recycle would have
        // destroyed it.
        Assert.False(pool.Add(new Item("d")));
        Assert.False(pool.Add(null));
        Assert.Empty(pool.calls);
        Assert.Equal((2, 0), (pool.count, pool.activeCount));
        // A negative cap is rejected, while 0 is valid and means no limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Pool<Item>(-1));
    }

    [Fact]
    public void GetTakesTheFirstOccupiedSlotAndCreatesOnlyWhenEmpty()
    {
        var pool = new Recording(0);
        var made = pool.GetOrCreate();
        // A newly created object gets the create hook only; the get hook is for objects taken from
        // a slot.
        Assert.Equal(new[] { "create new1" }, pool.calls);
        Assert.Equal((1, 0), (pool.activeCount, pool.count));

        var items = Items("a", "b", "c");
        // Add stores an object that was never out, so it runs no hook and leaves activeCount
        // alone.
        foreach (var item in items) Assert.True(pool.Add(item));
        Assert.Same(items[0], pool.GetOrCreate());
        // The emptied first slot is the one a returned object goes into, so it comes out next.
        pool.Recycle(made);
        Assert.Same(made, pool.GetOrCreate());
        Assert.Same(items[1], pool.GetOrCreate());
        Assert.Equal(new[] { "create new1", "get a", "recycle new1", "get new1", "get b" }, pool.calls);
        // One created, plus a taken, minus made returned, plus made and b taken gives 3 out; only
        // c is still idle.
        Assert.Equal((3, 1), (pool.activeCount, pool.count));
    }

    [Fact]
    public void ReturningAnIdleObjectAgainThrowsAndChangesNothing()
    {
        var pool = new Recording(0);
        var item = pool.GetOrCreate()!;
        pool.Recycle(item);
        pool.calls.Clear();

        // The duplicate is found before any hook runs or counter changes; otherwise one object
        // could be handed out twice.
        var again = Assert.Throws<InvalidOperationException>(() => pool.Recycle(item));
        Assert.Equal("obj already recycled.", again.Message);
        Assert.Equal("obj already recycled.", Assert.Throws<InvalidOperationException>(() => pool.Add(item)).Message);
        Assert.Empty(pool.calls);
        Assert.Equal((0, 1), (pool.activeCount, pool.count));
        // The cast picks the single-object overload over the list one. Null is ignored and does
        // not lower activeCount.
        pool.Recycle((Item?)null);
        Assert.Equal((0, 1), (pool.activeCount, pool.count));
    }

    [Fact]
    public void ClearDestroysIdleObjectsInSlotOrderThenClears()
    {
        var pool = new Recording(0);
        foreach (var item in Items("a", "b", "c")) pool.Add(item);
        // Takes a, which leaves the first slot empty and one object out, so Clear has a gap to
        // skip.
        pool.GetOrCreate();
        pool.calls.Clear();

        pool.Clear();
        Assert.Equal(new[] { "destroy b", "destroy c", "clear" }, pool.calls);
        // Clear also zeroes activeCount, although a is still out.
        Assert.Equal((0, 0), (pool.count, pool.activeCount));
        // The slots are gone: what comes back next fills a fresh list.
        pool.Recycle(new Item("d"));
        Assert.Equal(1, pool.count);
    }

    [Theory]
    // Quarter seconds add up exactly, so the fourth tick reaches 1 second.
    [InlineData(1f, 0.25f, 3, 4)]
    [InlineData(0.5f, 0.5f, 0, 1)]
    // 0 (the default) turns expiry off however long an object waits.
    [InlineData(0f, 10f, 100, 0)]
    public void IdleObjectsExpireOnTheTickTheirIdleTimeReachesTheLifeTime(float life, float dt, int ticksKept, int ticksToExpire)
    {
        var pool = new Recording(0) { autoReleaseLifeTimeSec = life };
        pool.Add(new Item("a"));
        for (var i = 0; i < ticksKept; i++) pool.Tick(dt);
        Assert.Equal(1, pool.count);
        // A ticksToExpire of 0 marks the row in which the object must never expire.
        if (ticksToExpire == 0) return;
        for (var i = ticksKept; i < ticksToExpire; i++) pool.Tick(dt);
        Assert.Equal(0, pool.count);
        Assert.Equal("destroy a", pool.calls[^1]);
    }

    [Fact]
    public void AnObjectTakenAndReturnedAgainAgesFromZero()
    {
        var pool = new Recording(0) { autoReleaseLifeTimeSec = 1f };
        var item = new Item("a");
        pool.Add(item);
        pool.Tick(0.75f);
        Assert.Same(item, pool.GetOrCreate());
        // Time spent outside the pool does not count towards expiry.
        pool.Tick(5f);
        pool.Recycle(item);
        // Had the earlier 0.75 s been kept, the age would now be 1.5 s and the object gone. From
        // zero it is 0.75 s, and the next quarter second reaches the limit.
        pool.Tick(0.75f);
        Assert.Equal(1, pool.count);
        pool.Tick(0.25f);
        Assert.Equal(0, pool.count);
    }

    [Fact]
    public void AnExpiryPassStopsReleasingOnceItsWallClockBudgetIsSpent()
    {
        // Each destruction takes 2 ms; a pass may spend 1 ms, so it releases one expired object.
        var pool = new Recording(0, clock_, destroyMs: 2) { autoReleaseLifeTimeSec = 1f, releaseMaxSecPerTick = 0.001f };
        foreach (var item in Items("a", "b", "c")) pool.Add(item);
        // One tick brings all three to their life time. Destroying a moves the clock by 2 ms, past
        // the 1 ms budget, so b and c stay for later passes.
        pool.Tick(1f);
        Assert.Equal(new[] { "destroy a" }, pool.calls);
        // A tick of 0 adds no age but still runs a pass, which releases the next object that is
        // already expired.
        pool.Tick(0f);
        Assert.Equal(new[] { "destroy a", "destroy b" }, pool.calls);
        pool.Tick(0f);
        Assert.Equal(0, pool.count);

        // Without a budget one pass releases every expired object.
        var free = new Recording(0, clock_, destroyMs: 2) { autoReleaseLifeTimeSec = 1f };
        foreach (var item in Items("a", "b", "c")) free.Add(item);
        free.Tick(1f);
        Assert.Equal(0, free.count);
    }

    [Fact]
    public void ANewObjectThatCannotBeMadeIsNotCountedAsOut()
    {
        var pool = new Failing();
        // A null from OnCreate is passed on to the caller, and an exception is not swallowed.
        Assert.Null(pool.GetOrCreate());
        Assert.Equal(0, pool.activeCount);
        Assert.Throws<IOException>(() => new Failing(throws: true).GetOrCreate());
    }

    private sealed class Failing(bool throws = false) : Pool<Item>(0)
    {
        protected override Item? OnCreate() => throws ? throw new IOException("no template") : null;
    }

    [Fact]
    public void PlainObjectsAreMadeWithTheirParameterlessConstructor()
    {
        // Uses Pool directly, so creation falls to the base OnCreate.
        var pool = new Pool<List<int>>(0);
        var list = pool.GetOrCreate();
        Assert.NotNull(list);
        pool.Recycle(list);
        Assert.Same(list, pool.GetOrCreate());
    }
}
