using System.Numerics;

namespace engine;

/// <summary>
/// A collider's shape in world space for overlap tests: a sphere, or a box given by its centre, its
/// three unit axes and its half extents along them (a plane collider is a box of no thickness).
/// </summary>
internal readonly struct CollisionShape
{
    public readonly bool isSphere;
    public readonly Vector3 center;
    public readonly Vector3 axisX;
    public readonly Vector3 axisY;
    public readonly Vector3 axisZ;
    public readonly Vector3 half;
    public readonly float radius;

    private CollisionShape(bool isSphere, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, float radius)
    {
        this.isSphere = isSphere;
        this.center = center;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
        this.half = half;
        this.radius = radius;
    }

    public static CollisionShape Sphere(Vector3 center, float radius) => new(true, center, default, default, default, default, radius);

    /// <summary>The box of <paramref name="size"/> around <paramref name="localCenter"/> in the space of <paramref name="localToWorld"/>.</summary>
    public static CollisionShape Box(in Matrix4x4 localToWorld, Vector3 localCenter, Vector3 size)
    {
        var x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        var h = Vector3.Abs(size) * 0.5f;
        var half = new Vector3(h.X * x.Length(), h.Y * y.Length(), h.Z * z.Length());
        return new CollisionShape(false, Vector3.Transform(localCenter, localToWorld), Unit(x, Vector3.UnitX), Unit(y, Vector3.UnitY), Unit(z, Vector3.UnitZ), half, 0);
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : fallback;

    public static bool Overlap(in CollisionShape a, in CollisionShape b)
    {
        if (a.isSphere && b.isSphere)
        {
            var r = a.radius + b.radius;
            return Vector3.DistanceSquared(a.center, b.center) <= r * r;
        }
        if (a.isSphere) return SphereBox(a, b);
        if (b.isSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in CollisionShape s, in CollisionShape box)
    {
        var d = s.center - box.center;
        var closest = box.center
            + box.axisX * Math.Clamp(Vector3.Dot(d, box.axisX), -box.half.X, box.half.X)
            + box.axisY * Math.Clamp(Vector3.Dot(d, box.axisY), -box.half.Y, box.half.Y)
            + box.axisZ * Math.Clamp(Vector3.Dot(d, box.axisZ), -box.half.Z, box.half.Z);
        return Vector3.DistanceSquared(closest, s.center) <= s.radius * s.radius;
    }

    // Two boxes are apart when some axis (a face normal of either, or a cross of two edges) separates them.
    private static bool BoxBox(in CollisionShape a, in CollisionShape b)
    {
        var t = b.center - a.center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.axisX; axes[1] = a.axisY; axes[2] = a.axisZ;
        axes[3] = b.axisX; axes[4] = b.axisY; axes[5] = b.axisZ;
        var k = 6;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                axes[k++] = Vector3.Cross(i == 0 ? a.axisX : i == 1 ? a.axisY : a.axisZ, j == 0 ? b.axisX : j == 1 ? b.axisY : b.axisZ);
        for (var i = 0; i < 15; i++)
        {
            var axis = axes[i];
            // Parallel edges give no axis of their own; the face axes cover them.
            if (axis.LengthSquared() < 1e-10f) continue;
            var ra = Extent(a, axis);
            var rb = Extent(b, axis);
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f * axis.Length()) return false;
        }
        return true;
    }

    private static float Extent(in CollisionShape box, Vector3 axis) =>
        box.half.X * MathF.Abs(Vector3.Dot(box.axisX, axis))
        + box.half.Y * MathF.Abs(Vector3.Dot(box.axisY, axis))
        + box.half.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));
}
