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

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.direction == Vector3.Zero) return false;
        var toWorld = transform.localToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        // An affine map keeps the ray's parameter, so the distance found in object space is the world distance.
        var o = Vector3.Transform(ray.origin, toLocal) - center;
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        if (MathF.Abs(d.Y) < 1e-12f) return false;
        var t = -o.Y / d.Y;
        if (!(t >= 0) || t > maxDistance) return false;
        var x = o.X + d.X * t;
        var z = o.Z + d.Z * t;
        var half = Vector2.Abs(size) * 0.5f;
        if (MathF.Abs(x) > half.X || MathF.Abs(z) > half.Y) return false;
        // The reported normal faces the side the ray came from; normals go to world space by the inverse transpose.
        var localNormal = new Vector3(0, d.Y > 0 ? -1f : 1f, 0);
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit
        {
            point = ray.GetPoint(t),
            normal = Vector3.Normalize(normal),
            distance = t,
            collider = this,
        };
        return true;
    }
}
