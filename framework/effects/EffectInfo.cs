using engine;

namespace ostrum;

/// <summary>A one-shot effect that is out: its scene object and the game time at which it ends. Going back to its pool hands the object back to the pool manager.</summary>
public class EffectInfo : PoolObject
{
    internal float destroy_time_;
    internal SceneObject? effect_;

    /// <summary>Game time at which the effect ends.</summary>
    public float destroyTime => destroy_time_;

    public SceneObject? effect => effect_;

    internal void Set(SceneObject obj, float destroyTime)
    {
        effect_ = obj;
        destroy_time_ = destroyTime;
    }

    public override void OnRecycle() => Release();

    public override void OnDestroy() => Release();

    private void Release()
    {
        var obj = effect_;
        effect_ = null;
        PoolManager.Recycle(obj);
    }
}
