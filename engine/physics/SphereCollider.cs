using System.Numerics;

namespace engine;

/// <summary>
/// A sphere of <see cref="radius"/> around <see cref="center"/> in the object's own space. It stays
/// round under uneven scale: the largest scale axis sets its world radius.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var m = transform.localToWorld;
            var sx = new Vector3(m.M11, m.M12, m.M13).Length();
            var sy = new Vector3(m.M21, m.M22, m.M23).Length();
            var sz = new Vector3(m.M31, m.M32, m.M33).Length();
            return MathF.Abs(radius) * MathF.Max(sx, MathF.Max(sy, sz));
        }
    }

    internal override bool TryGetShape(out CollisionShape shape)
    {
        shape = CollisionShape.Sphere(worldCenter, worldRadius);
        return true;
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.direction == Vector3.Zero) return false;
        var c = worldCenter;
        var r = worldRadius;
        var oc = ray.origin - c;
        var b = Vector3.Dot(oc, ray.direction);
        var q = oc.LengthSquared() - r * r;
        // Starting inside (q <= 0) is no hit, as for boxes.
        if (q <= 0) return false;
        var disc = b * b - q;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit { point = point, normal = Vector3.Normalize(point - c), distance = t, collider = this };
        return true;
    }
}
