using System.Numerics;

namespace engine;

/// <summary>
/// A set of objects a camera keeps in view together: the group's centre is the weighted mean of its
/// members' positions, and its radius reaches from there past every member's own radius. Members
/// whose object is gone or whose weight is not positive do not count.
/// </summary>
public sealed class CameraTargetGroup : Component
{
    public List<CameraTargetMember> members = new();

    /// <summary>Adds an object to frame; one already in the group keeps its place and values.</summary>
    public void AddMember(Transform? t, float weight, float radius)
    {
        if (t is null || FindMember(t) >= 0) return;
        members.Add(new CameraTargetMember(t, weight, radius));
    }

    public void RemoveMember(Transform? t)
    {
        var i = FindMember(t);
        if (i >= 0) members.RemoveAt(i);
    }

    /// <summary>The index of the object's member, or -1.</summary>
    public int FindMember(Transform? t)
    {
        if (t is null) return -1;
        for (var i = 0; i < members.Count; i++)
            if (members[i].target == t) return i;
        return -1;
    }

    /// <summary>No member counts (none, all gone, or none with weight).</summary>
    public bool isEmpty => !GetBounds(out _, out _);

    /// <summary>The group's centre and radius; false (and the group's own position, radius 0) when no member counts.</summary>
    public bool GetBounds(out Vector3 centre, out float radius)
    {
        var sum = Vector3.Zero;
        var weights = 0f;
        foreach (var m in members)
        {
            if (!Counts(m)) continue;
            sum += m.target!.position * m.weight;
            weights += m.weight;
        }
        if (weights <= 0)
        {
            centre = transform.position;
            radius = 0;
            return false;
        }
        centre = sum / weights;
        radius = 0;
        foreach (var m in members)
            if (Counts(m)) radius = MathF.Max(radius, Vector3.Distance(centre, m.target!.position) + MathF.Max(0, m.radius));
        return true;
    }

    private static bool Counts(CameraTargetMember m) => m.weight > 0 && m.target is not null && !m.target.sceneObject.isDestroyed;
}
