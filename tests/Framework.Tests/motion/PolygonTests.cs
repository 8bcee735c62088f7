using System.Numerics;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Ground areas: containment by the even–odd rule within the bounds, nearest boundary points, segments.</summary>
public sealed class PolygonTests
{
    private static Polygon Of(params float[] xz)
    {
        var points = new List<Vector3>();
        for (var i = 0; i < xz.Length; i += 2) points.Add(new Vector3(xz[i], 7, xz[i + 1]));
        var p = new Polygon();
        p.Init(points);
        return p;
    }

    private static Polygon Square() => Of(0, 0, 10, 0, 10, 10, 0, 10);

    // A "U" opening upwards in z: the notch x 3..7, z 4..10 is outside though inside the bounds.
    private static Polygon U() => Of(0, 0, 10, 0, 10, 10, 7, 10, 7, 4, 3, 4, 3, 10, 0, 10);

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(15f, 5f, false)]
    [InlineData(-0.1f, 5f, false)]
    [InlineData(9.9f, 0.1f, true)]
    public void SquareContainsItsInsideAtAnyHeight(float x, float z, bool inside)
    {
        var square = Square();
        Assert.True(square.isInited);
        foreach (var y in new[] { -50f, 0f, 3f, 1000f }) Assert.Equal(inside, square.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(5f, 8f, false)]   // in the notch
    [InlineData(1.5f, 8f, true)]  // in the left arm
    [InlineData(8.5f, 8f, true)]
    [InlineData(5f, 2f, true)]    // in the base
    public void ConcaveNotchInsideTheBoundsIsOutside(float x, float z, bool inside)
    {
        var u = U();
        Assert.True(u.bounds.Contains(new Vector3(x, 0, z)));
        Assert.Equal(inside, u.Contains(new Vector3(x, 0, z)));
    }

    [Fact]
    public void AreaInitialisedTwiceKeepsEveryCornerAndItsBoundsCoverThemAll()
    {
        // The second call appends: the outline runs on from the first corners through the new ones.
        var p = new Polygon();
        p.Init([new Vector3(0, 0, 0), new Vector3(10, 0, 0)]);
        p.Init([new Vector3(10, 0, 10), new Vector3(0, 0, 10)]);
        Assert.Equal(4, p.pointCount);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(10, 0, 10)), (p.bounds.min, p.bounds.max));
        Assert.True(p.Contains(new Vector3(1, 0, 1)));
        Assert.True(p.Contains(new Vector3(9, 0, 9)));
        Assert.False(p.Contains(new Vector3(11, 0, 5)));
    }

    [Fact]
    public void FewerThanTwoCornersLeaveBoundsOfASinglePointAtTheOrigin()
    {
        var one = Of(5, 5);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (one.bounds.min, one.bounds.max));
        Assert.False(one.Contains(new Vector3(5, 0, 5)));
        Assert.False(new Polygon().Contains(Vector3.Zero));
        Assert.False(new Polygon().isInited);
        // Bounds of 3-D points keep the first point's height; only x and z widen.
        var box = new BondingBox([new Vector3(1, 4, 2), new Vector3(-1, 9, 5)]);
        Assert.Equal((new Vector3(-1, 4, 2), new Vector3(1, 4, 5)), (box.min, box.max));
        Assert.True(box.Contains(new Vector3(0, -100, 3)));
    }

    [Theory]
    [InlineData(4f, 3f, 4f, 0f)]
    [InlineData(-2f, 1f, 0f, 0f)]
    [InlineData(12f, 1f, 10f, 0f)]
    public void NearestPointOfASegment(float px, float py, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), Edge.GetNearestPoint(Vector2.Zero, new Vector2(10, 0), new Vector2(px, py)));
        // A segment of no length has only its one point.
        Assert.Equal(new Vector2(3, 3), Edge.GetNearestPoint(new Vector2(3, 3), new Vector2(3, 3), new Vector2(px, py)));
    }

    [Theory]
    [InlineData(5f, 12f, 5f, 10f)]    // above the top side
    [InlineData(5f, 4f, 5f, 0f)]      // inside, nearer the bottom
    [InlineData(-3f, -4f, 0f, 0f)]    // off a corner
    [InlineData(11f, 5f, 10f, 5f)]
    [InlineData(5f, 5f, 5f, 0f)]      // the middle: the corner (0,0) is first of the nearest, and of its two sides the next one wins the tie
    public void NearestBoundaryPointKeepsTheQuerysHeight(float x, float z, float ex, float ez)
    {
        Assert.Equal(new Vector3(ex, 2.5f, ez), Square().GetNearestPoint(new Vector3(x, 2.5f, z)));
    }

    [Fact]
    public void EmptyAreaGivesTheQueryBackAsItsNearestPoint() =>
        Assert.Equal(new Vector3(1, 2, 3), new Polygon().GetNearestPoint(new Vector3(1, 2, 3)));

    [Theory]
    [InlineData(0f, 10f, 5f, true)]
    [InlineData(0f, 10f, 0f, true)]    // the lower end counts
    [InlineData(0f, 10f, 10f, false)]  // the upper end does not
    [InlineData(10f, 0f, 0f, true)]    // either order
    [InlineData(0f, 10f, -1f, false)]
    public void RangeChecksTakeTheLowerEndOnly(float a, float b, float value, bool within)
    {
        var edge = new Edge(new Vector2(a, a), new Vector2(b, b));
        Assert.Equal((within, within), (edge.IsInXRange(value), edge.IsInYRange(value)));
    }
}
