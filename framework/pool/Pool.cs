using engine;

namespace ostrum;

/// <summary>
/// Keeps idle objects for reuse, with an optional cap on how many idle objects it keeps (0: no
/// limit) and an optional idle-time expiry whose work per pass can be held to a wall-clock budget.
/// Slots are reused rather than removed, so taking and returning objects allocates nothing once the
/// slot list has grown to the peak number of idle objects. Main thread only.
/// </summary>
public class Pool<T> : Subject where T : class
{
    /// <summary>One slot of the pool: an idle object and how long it has been idle.</summary>
    public class PoolItem
    {
        public float lifeTime;
        public T? obj;
        public bool hasItem;
    }

    private int active_count_;
    private readonly int cap_;
    private int count_;
    private readonly List<PoolItem> pool_;
    private readonly StopWatch release_timer_ = new();
    private bool is_auto_release_;
    private bool is_release_limit_time_;
    private float auto_release_life_time_sec_;
    private float release_max_sec_per_tick_;

    public Pool(int cap = 0)
    {
        if (cap < 0) throw new ArgumentOutOfRangeException(nameof(cap), cap, "a pool's cap is 0 (no limit) or more");
        cap_ = cap;
        pool_ = cap != 0 ? new List<PoolItem>(cap) : new List<PoolItem>();
    }

    /// <summary>Objects handed out and not yet returned.</summary>
    public int activeCount => active_count_;

    /// <summary>The most idle objects kept; 0 means no limit.</summary>
    public int cap => cap_;

    /// <summary>Idle objects held now.</summary>
    public int count => count_;

    /// <summary>Idle time after which an idle object is destroyed by <see cref="Tick"/>; 0 or less turns expiry off.</summary>
    public float autoReleaseLifeTimeSec
    {
        get => auto_release_life_time_sec_;
        set
        {
            auto_release_life_time_sec_ = value;
            is_auto_release_ = value > 0;
        }
    }

    /// <summary>Wall-clock seconds one expiry pass may spend; 0 or less means no budget.</summary>
    public float releaseMaxSecPerTick
    {
        get => release_max_sec_per_tick_;
        set
        {
            release_max_sec_per_tick_ = value;
            is_release_limit_time_ = value > 0;
        }
    }

    /// <summary>
    /// The idle object of the first occupied slot, or a new one. An idle object destroyed while it
    /// waited (its scene went) is dropped and the next one is tried. Null when a new object could not
    /// be made; such a failure is not counted as out.
    /// </summary>
    public virtual T? GetOrCreate()
    {
        for (var i = 0; i < pool_.Count; i++)
        {
            var slot = pool_[i];
            if (!slot.hasItem) continue;
            var t = slot.obj!;
            slot.obj = null;
            slot.hasItem = false;
            count_--;
            if (EngineObjectEx.IsNull(t)) continue;
            active_count_++;
            OnGet(t);
            return t;
        }
        // Counted before it is made, so observers told from OnCreate see it out.
        active_count_++;
        T? created = null;
        try
        {
            created = OnCreate();
        }
        finally
        {
            if (created is null) active_count_--;
        }
        return created;
    }

    /// <summary>Returns the objects of a list one by one, from the last to the first.</summary>
    public virtual void Recycle(List<T> list)
    {
        for (var i = list.Count - 1; i >= 0; i--) Recycle(list[i]);
    }

    /// <summary>
    /// Takes an object back: kept when there is room (<see cref="OnRecycle"/>), destroyed when the
    /// pool is full (<see cref="OnDestroy"/>). An object that was destroyed while out only counts as
    /// returned. Throws when the object is already idle here.
    /// </summary>
    public virtual void Recycle(T? t)
    {
        if (t is null) return;
        ThrowIfIdle(t);
        active_count_--;
        if (EngineObjectEx.IsNull(t)) return;
        if (Store(t)) OnRecycle(t);
        else OnDestroy(t);
    }

    /// <summary>Stores an object that did not come from the pool (pre-filling); false when null or when the pool is full.</summary>
    public bool Add(T? t)
    {
        if (t is null) return false;
        ThrowIfIdle(t);
        return Store(t);
    }

    /// <summary>Destroys every idle object in slot order and forgets the slots; objects that are out are left to <see cref="OnClear"/>.</summary>
    public virtual void Clear()
    {
        for (var i = 0; i < pool_.Count; i++)
        {
            var slot = pool_[i];
            if (slot.hasItem) OnDestroy(slot.obj!);
        }
        pool_.Clear();
        count_ = 0;
        active_count_ = 0;
        OnClear();
    }

    /// <summary>
    /// The expiry pass, called by the owner once per frame with the frame's time step. Idle objects
    /// age by <paramref name="dt"/>; those idle long enough are destroyed, until the pass has used
    /// its wall-clock budget, after which the rest only age and wait for a later pass.
    /// </summary>
    public virtual void Tick(float dt)
    {
        if (!is_auto_release_) return;
        release_timer_.Start();
        var over_budget = false;
        for (var i = 0; i < pool_.Count; i++)
        {
            var slot = pool_[i];
            if (!slot.hasItem) continue;
            slot.lifeTime += dt;
            if (over_budget) continue;
            if (slot.lifeTime >= auto_release_life_time_sec_)
            {
                var t = slot.obj!;
                slot.obj = null;
                slot.hasItem = false;
                count_--;
                OnDestroy(t);
            }
            if (is_release_limit_time_ && release_timer_.TotalMs() / 1000.0 >= release_max_sec_per_tick_) over_budget = true;
        }
    }

    /// <summary>Makes a new object; by default with the parameterless constructor.</summary>
    protected virtual T? OnCreate() => Activator.CreateInstance<T>();

    protected virtual void OnGet(T t) { }

    protected virtual void OnRecycle(T t) { }

    protected virtual void OnDestroy(T t) { }

    protected virtual void OnClear() { }

    private void ThrowIfIdle(T t)
    {
        for (var i = 0; i < pool_.Count; i++)
        {
            var slot = pool_[i];
            if (slot.hasItem && EqualityComparer<T>.Default.Equals(slot.obj, t)) throw new InvalidOperationException("obj already recycled.");
        }
    }

    private bool Store(T t)
    {
        if (cap_ != 0 && count_ >= cap_) return false;
        count_++;
        for (var i = 0; i < pool_.Count; i++)
        {
            var slot = pool_[i];
            if (slot.hasItem) continue;
            slot.obj = t;
            slot.hasItem = true;
            slot.lifeTime = 0;
            return true;
        }
        pool_.Add(new PoolItem { obj = t, hasItem = true });
        return true;
    }
}
