using engine;

namespace ostrum;

/// <summary>
/// A control-clip component that, when its clip starts, puts <see cref="attachObj"/> under the attach
/// point <see cref="toParentKey"/> of <see cref="map"/> (at the point's origin when
/// <see cref="isIdentify"/>). The clip's stop leaves it there: it goes back to its own parent when
/// <see cref="Stop"/> is called or the component is disabled.
/// </summary>
public class SequenceAttachObjectClip : Component, ISequenceControlled
{
    public AttachPointMap? map;
    public Transform? attachObj;
    public string toParentKey = "";
    public bool isIdentify = true;

    private Transform? ori_parent_;
    private Transform? to_;

    public void OnControlStart()
    {
        if (map.IsNull() || attachObj is null || attachObj.sceneObject.IsNull()) return;
        var point = map!.Get(toParentKey);
        if (point is null || point.sceneObject.IsNull()) return;
        ori_parent_ = attachObj.parent;
        to_ = point;
        SequenceChangeParentClip.Reparent(attachObj, point, isIdentify);
    }

    public void OnControlStop() { }

    public void SetControlTime(double time) { }

    /// <summary>Moves the object back to the parent it had, if it is still under the attach point, and forgets the point.</summary>
    public void Stop()
    {
        if (to_ is null) return;
        if (attachObj is not null && !attachObj.sceneObject.IsNull() && attachObj.parent == to_)
            SequenceChangeParentClip.Reparent(attachObj, ori_parent_ is not null && ori_parent_.sceneObject.IsNull() ? null : ori_parent_, isIdentify);
        to_ = null;
        ori_parent_ = null;
    }

    protected override void OnDisable() => Stop();
}
