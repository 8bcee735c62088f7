using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// One-shot effects at a position: each is taken from the pool manager, placed, scaled and turned,
/// and given back after its lifetime by <see cref="Tick"/>, which the host calls once a frame.
/// </summary>
public class EffectManager : Singleton<EffectManager>
{
    private readonly List<EffectInfo> active_effect_infos_ = new();
    private readonly ObjectPool<EffectInfo> effect_info_pool_ = new(20);
    private readonly List<ParticleSystem> systems_ = new();

    /// <summary>The effects that are out, in the order they started.</summary>
    public IReadOnlyList<EffectInfo> activeEffects => active_effect_infos_;

    public void PlayEffect(ABAsset res, Vector3 pos, Vector3 dir, Transform? parent, float lifetime, float effectScale) =>
        PlayEffect(res.ab, res.assetName, pos, dir, parent, lifetime, effectScale);

    /// <summary>Plays the effect template <paramref name="res"/> of bundle <paramref name="ab"/> at a world position, facing <paramref name="dir"/>, for <paramref name="lifetime"/> seconds of game time.</summary>
    public void PlayEffect(string ab, string res, Vector3 pos, Vector3 dir, Transform? parent, float lifetime, float effectScale)
    {
        var obj = PoolManager.GetOrCreate(ab, res, parent);
        if (obj is null) return;
        var t = obj.transform;
        t.localScale = Vector3.One * effectScale;
        t.position = pos;
        t.rotation = MathEx.LookRotation(dir);
        systems_.Clear();
        obj.GetComponentsInChildren(systems_, includeInactive: true);
        foreach (var ps in systems_) ps.playOnEnable = true;
        systems_.Clear();
        var info = effect_info_pool_.GetOrCreate()!;
        info.Set(obj, (float)GameTime.time + lifetime);
        active_effect_infos_.Add(info);
    }

    /// <summary>Gives back every effect whose end time has come.</summary>
    public void Tick()
    {
        var now = (float)GameTime.time;
        for (var i = active_effect_infos_.Count - 1; i >= 0; i--)
        {
            // A recycled effect's hooks may clear the list under the walk.
            if (i >= active_effect_infos_.Count) continue;
            var info = active_effect_infos_[i];
            if (info.destroy_time_ > now) continue;
            active_effect_infos_.RemoveAt(i);
            effect_info_pool_.Recycle(info);
        }
    }

    /// <summary>Gives back every effect now, and empties the info pool (for scene changes).</summary>
    public void Clear()
    {
        for (var i = active_effect_infos_.Count - 1; i >= 0; i--)
        {
            if (i >= active_effect_infos_.Count) continue;
            var info = active_effect_infos_[i];
            active_effect_infos_.RemoveAt(i);
            effect_info_pool_.Recycle(info);
        }
        active_effect_infos_.Clear();
        effect_info_pool_.Clear();
    }

    /// <summary>Forgets every effect without touching its object (tests start from a fresh manager).</summary>
    internal static void ResetForTests() => instance_ = null;
}
