using System.Numerics;

namespace engine;

/// <summary>
/// A box, in its object's own space, that agents walk around: the walkable grids under it close
/// the cells its footprint covers (widened by the grid's agent radius). Moving or resizing it is
/// noticed at the next path a grid works out.
/// </summary>
public sealed class NavObstacle : Component
{
    private static readonly List<NavObstacle> all_ = new();
    private static int version_;

    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal static IReadOnlyList<NavObstacle> all => all_;

    /// <summary>Changes whenever an obstacle comes or goes.</summary>
    internal static int version => version_;

    protected override void OnEnable()
    {
        all_.Add(this);
        version_++;
    }

    protected override void OnDisable()
    {
        all_.Remove(this);
        version_++;
    }

    /// <summary>The footprint on the ground: the world box's extent in x and z.</summary>
    internal (float minX, float minZ, float maxX, float maxZ) Footprint()
    {
        var m = transform.localToWorld;
        var half = Vector3.Abs(size) * 0.5f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return (minX, minZ, maxX, maxZ);
    }
}
