using System.Numerics;

namespace ostrum;

/// <summary>A boundary segment on the ground, in ground points (x, z).</summary>
public class Edge
{
    private readonly Vector2 from_;
    private readonly Vector2 to_;

    public Edge(Vector2 from, Vector2 to)
    {
        from_ = from;
        to_ = to;
    }

    public Vector2 from => from_;

    public Vector2 to => to_;

    /// <summary>Whether <paramref name="x"/> lies between the two ends' first coordinates, the lower end included.</summary>
    public bool IsInXRange(float x) => x < to_.X != x < from_.X;

    /// <summary>Whether <paramref name="y"/> lies between the two ends' second coordinates, the lower end included.</summary>
    public bool IsInYRange(float y) => y < to_.Y != y < from_.Y;

    /// <summary>The point of the segment nearest to <paramref name="point"/>.</summary>
    public static Vector2 GetNearestPoint(Vector2 from, Vector2 to, Vector2 point)
    {
        var d = to - from;
        var s = Vector2.Dot(point - from, d);
        if (s <= 0) return from;
        var length2 = Vector2.Dot(d, d);
        if (s >= length2) return to;
        return from + d * (s / length2);
    }
}
