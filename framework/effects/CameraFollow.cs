using engine;

namespace ostrum;

/// <summary>A thin front to the camera rig's target group on the same object: the objects the rig's camera keeps in view.</summary>
public class CameraFollow : Component
{
    /// <summary>The target group; the one on this object when not set.</summary>
    public CameraTargetGroup? group;
    /// <summary>The rig's blend-list camera.</summary>
    public CameraBlendList? listCamera;

    protected override void OnCreate()
    {
        if (group.IsNull()) group = GetComponent<CameraTargetGroup>();
    }

    public void AddMember(Transform t, float weight, float radius) => Group()?.AddMember(t, weight, radius);

    public void RemoveMember(Transform t) => Group()?.RemoveMember(t);

    /// <summary>The member's index in the group, or -1.</summary>
    public int FindMember(Transform t) => Group()?.FindMember(t) ?? -1;

    /// <summary>The group frames exactly these objects, each with weight 1 and radius 1; an empty list changes nothing.</summary>
    public void SetTargets(IList<Transform>? targets)
    {
        var g = Group();
        if (g is null || targets is null || targets.Count == 0) return;
        g.members.Clear();
        foreach (var t in targets)
            if (t is not null) g.AddMember(t, 1, 1);
    }

    private CameraTargetGroup? Group() => group.IsNull() ? group = GetComponent<CameraTargetGroup>() : group;
}
