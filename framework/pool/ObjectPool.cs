namespace ostrum;

/// <summary>
/// A pool of plain objects that also tracks the objects that are out, ticks them, and takes them
/// back by itself once they report that they are no longer in use.
/// </summary>
public class ObjectPool<T> : Pool<T> where T : class, IPoolObject, new()
{
    private readonly List<T> active_list_ = new();

    public ObjectPool(int cap = 0) : base(cap)
    {
    }

    /// <summary>The objects that are out, in the order they went out.</summary>
    public IReadOnlyList<T> activeList => active_list_;

    protected override T? OnCreate()
    {
        var t = new T { isUsing = true };
        active_list_.Add(t);
        return t;
    }

    protected override void OnGet(T t)
    {
        t.isUsing = true;
        active_list_.Add(t);
    }

    protected override void OnRecycle(T t)
    {
        t.isUsing = false;
        t.OnRecycle();
        active_list_.Remove(t);
    }

    protected override void OnDestroy(T t)
    {
        t.OnDestroy();
        active_list_.Remove(t);
    }

    /// <summary>After the idle objects, the ones that are out are destroyed too, from the last to go out to the first.</summary>
    protected override void OnClear()
    {
        for (var i = active_list_.Count - 1; i >= 0; i--)
        {
            // A destroy hook may clear or shorten the list itself.
            if (i >= active_list_.Count) continue;
            var t = active_list_[i];
            active_list_.RemoveAt(i);
            t.OnDestroy();
        }
        active_list_.Clear();
    }

    /// <summary>The expiry pass, then a tick of every object that is out; one that stopped using itself goes back at once.</summary>
    public override void Tick(float dt)
    {
        base.Tick(dt);
        for (var i = active_list_.Count - 1; i >= 0; i--)
        {
            // A tick may return other objects and shorten the list under the walk.
            if (i >= active_list_.Count) continue;
            var t = active_list_[i];
            t.Tick(dt);
            if (!t.isUsing) Recycle(t);
        }
    }
}
