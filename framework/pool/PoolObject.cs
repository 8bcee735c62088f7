namespace ostrum;

/// <summary>A base for pooled objects: subclasses override the hooks they need.</summary>
public abstract class PoolObject : IPoolObject
{
    public bool isUsing { get; set; }

    public virtual void Tick(float dt) { }

    public virtual void OnRecycle() { }

    public virtual void OnDestroy() { }
}
