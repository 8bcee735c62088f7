/*
 * Answers ray casts and overlap tests for a box that follows its object's transform. Raycast works
 * in object space, where the faces line up with the axes, and narrows one enter–exit span over the
 * three axes. TryGetShape instead gives the trigger pass a world-space box, built from the current
 * transform on each call.
 */
using System.Numerics;

namespace engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's own space, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool TryGetShape(out CollisionShape shape)
    {
        shape = CollisionShape.Box(transform.localToWorld, center, size);
        return true;
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!ToObjectSpace(ray, center, out var o, out var d, out var toLocal)) return false;
        var half = Vector3.Abs(size) * 0.5f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var hi = Component(half, i);
            // A ray parallel to these faces would divide by about zero, so it only has to start
            // between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            // With half 1, origin -3 and direction 1, this gives 2 and 4: entry at 2, normal sign
            // -1.
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            // Strict comparison: on an edge hit, the lower axis keeps the normal.
            if (near > enter)
            {
                enter = near;
                axis = i;
                sign = di > 0 ? -1f : 1f;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit) return false;
        }
        // Negative entry means the ray starts inside or past the box; starting exactly on a face
        // it heads into hits at 0.
        if (axis < 0 || enter < 0 || enter > maxDistance) return false;
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        hit = new RaycastHit
        {
            point = ray.GetPoint(enter),
            normal = NormalToWorld(localNormal, toLocal),
            distance = enter,
            collider = this,
        };
        return true;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
