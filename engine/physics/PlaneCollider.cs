using System.Numerics;

namespace engine;

/// <summary>
/// A flat rectangle of <see cref="size"/> (x by z) around <see cref="center"/> in the object's own
/// x–z plane, so it turns and scales with the object; the default matches the unit plane primitive.
/// Rays hit it from either side, and a ray that starts on it hits at distance 0, so something
/// resting on the ground finds the ground under it.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public Vector3 center;
    public Vector2 size = Vector2.One;

    internal override bool TryGetShape(out CollisionShape shape)
    {
        shape = CollisionShape.Box(transform.localToWorld, center, new Vector3(size.X, 0, size.Y));
        return true;
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!ToObjectSpace(ray, center, out var o, out var d, out var toLocal)) return false;
        if (MathF.Abs(d.Y) < 1e-12f) return false;
        var t = -o.Y / d.Y;
        if (!(t >= 0) || t > maxDistance) return false;
        var x = o.X + d.X * t;
        var z = o.Z + d.Z * t;
        var half = Vector2.Abs(size) * 0.5f;
        if (MathF.Abs(x) > half.X || MathF.Abs(z) > half.Y) return false;
        hit = new RaycastHit
        {
            point = ray.GetPoint(t),
            // The reported normal faces the side the ray came from.
            normal = NormalToWorld(new Vector3(0, d.Y > 0 ? -1f : 1f, 0), toLocal),
            distance = t,
            collider = this,
        };
        return true;
    }
}
