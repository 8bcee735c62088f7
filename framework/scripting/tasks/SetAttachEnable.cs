using engine;

namespace ostrum;

/// <summary>Activates (or, without <see cref="enable"/>, deactivates) the owner's attach points named in <see cref="attachNames"/>; fails without attach points.</summary>
public class SetAttachEnable : ActionTask
{
    public bool enable;
    public List<string> attachNames = new();

    private AttachPointMap? map_;
    private bool looked_up_;

    public override void OnStart()
    {
        if (looked_up_) return;
        looked_up_ = true;
        map_ = OwnerParts.AttachPoints(this);
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (map_.IsNull()) return EnumTaskStatus.FAILURE;
        foreach (var name in attachNames)
        {
            var point = map_!.Get(name);
            if (point is null) EngineLog.Warning("not find attach obj " + name);
            else point.sceneObject.SetActive(enable);
        }
        return EnumTaskStatus.SUCCESS;
    }
}
