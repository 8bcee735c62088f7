using System.Numerics;

namespace ostrum;

/// <summary>
/// An area on the ground (the x–z plane, y up) given by its corners in order; the boundary closes
/// from the last corner back to the first. Answers whether a point lies inside and which boundary
/// point is nearest.
/// </summary>
public class Polygon
{
    private readonly List<Vector2> points_ = new();
    private BondingBox bounds_ = new(Array.Empty<Vector3>());

    public bool isInited { get; private set; }

    public BondingBox bounds => bounds_;

    public int pointCount => points_.Count;

    /// <summary>Corner <paramref name="index"/> in ground coordinates (x, y 0, z).</summary>
    public Vector3 GetPoint(int index) => new(points_[index].X, 0, points_[index].Y);

    /// <summary>
    /// Takes the corners' (x, z) in order. Called again, it appends further corners to the earlier
    /// ones, and the bounds cover them all, so every corner's area counts as inside.
    /// </summary>
    public void Init(IReadOnlyList<Vector3> points)
    {
        for (var i = 0; i < points.Count; i++) points_.Add(new Vector2(points[i].X, points[i].Z));
        bounds_ = new BondingBox(points_);
        isInited = true;
    }

    /// <summary>Whether the ground position (x, z) of <paramref name="point"/> lies in the area (even–odd rule).</summary>
    public bool Contains(Vector3 point)
    {
        if (!bounds_.Contains(point)) return false;
        float px = point.X, pz = point.Z;
        var inside = false;
        for (int i = 0, j = points_.Count - 1; i < points_.Count; j = i++)
        {
            var pi = points_[i];
            var pj = points_[j];
            if (pi.Y > pz != pj.Y > pz && px > pi.X + (pj.X - pi.X) * (pz - pi.Y) / (pj.Y - pi.Y)) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// The boundary point nearest to the ground position of <paramref name="point"/>, at the query's own
    /// height; the point itself when the polygon has no corners.
    /// </summary>
    public Vector3 GetNearestPoint(Vector3 point)
    {
        var n = points_.Count;
        if (n == 0) return point;
        var p = new Vector2(point.X, point.Z);
        var nearest = 0;
        var best = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var d = Vector2.DistanceSquared(points_[i], p);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var corner = points_[nearest];
        var before = Edge.GetNearestPoint(points_[(nearest + n - 1) % n], corner, p);
        var after = Edge.GetNearestPoint(corner, points_[(nearest + 1) % n], p);
        // On a tie, the segment towards the next corner.
        var q = Vector2.DistanceSquared(before, p) < Vector2.DistanceSquared(after, p) ? before : after;
        return new Vector3(q.X, point.Y, q.Y);
    }
}
