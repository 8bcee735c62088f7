using engine;

namespace ostrum;

/// <summary>
/// What the effect tasks share: on first start, the effect player manager on the owner's attach
/// point <see cref="effectPlayerMgrKey"/>, each missing piece told in the engine log. Without a
/// manager the tasks fail on their tick.
/// </summary>
public abstract class EffectTask : ActionTask
{
    public string effectPlayerMgrKey = "EFFECT_MANAGER";
    public int effectID;

    private bool looked_up_;
    protected EffectPlayerManager? manager_;

    /// <summary>Whether a point without a manager is reported; the stop task keeps quiet about it.</summary>
    protected virtual bool reportsMissingManager => true;

    public override void OnStart()
    {
        if (looked_up_) return;
        looked_up_ = true;
        var map = OwnerParts.AttachPoints(this);
        if (map is null)
        {
            EngineLog.Error("not find AttachPointMap on gameObject " + sceneObject.name);
            return;
        }
        var point = map.Get(effectPlayerMgrKey);
        if (point is null)
        {
            EngineLog.Error($"not find attach point by key {effectPlayerMgrKey} on gameObject {sceneObject.name}");
            return;
        }
        manager_ = point.sceneObject.GetComponent<EffectPlayerManager>();
        if (manager_ is null && reportsMissingManager) EngineLog.Error("not find EffectPlayerManager on GameObject " + point.sceneObject.name);
    }

    protected bool hasManager => !manager_.IsNull();
}
