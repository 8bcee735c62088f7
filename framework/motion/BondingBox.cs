using System.Numerics;

namespace ostrum;

/// <summary>The axis-aligned bounds of points on the ground (x and z; y plays no part).</summary>
public class BondingBox
{
    private Vector3 min_;
    private Vector3 max_;

    /// <summary>With fewer than two points the box is the single point at the origin.</summary>
    public BondingBox(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) return;
        min_ = max_ = points[0];
        for (var i = 1; i < points.Count; i++) Widen(points[i].X, points[i].Z);
    }

    // The polygon keeps its corners as ground points (x, z); y stays 0.
    internal BondingBox(List<Vector2> ground)
    {
        if (ground.Count < 2) return;
        min_ = max_ = new Vector3(ground[0].X, 0, ground[0].Y);
        for (var i = 1; i < ground.Count; i++) Widen(ground[i].X, ground[i].Y);
    }

    public Vector3 min => min_;

    public Vector3 max => max_;

    public bool Contains(Vector3 p) => min_.X <= p.X && p.X <= max_.X && min_.Z <= p.Z && p.Z <= max_.Z;

    private void Widen(float x, float z)
    {
        min_.X = MathF.Min(min_.X, x);
        min_.Z = MathF.Min(min_.Z, z);
        max_.X = MathF.Max(max_.X, x);
        max_.Z = MathF.Max(max_.Z, z);
    }
}
