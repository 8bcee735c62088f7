/*
 * Checks number helpers for tolerance, clamping, ranges, wrapping and swapping, and list
 * extensions for random picks and cloning. The range helpers take their bounds in either order, so
 * the tables contain swapped bounds too.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class NumberUtilTests
{
    /// <summary>
    /// The tolerance is absolute and lies between about 0.000009 and 0.000011. Both argument orders
    /// are tried because the sign of the difference must not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.000009f, true)]
    [InlineData(1f, 1.00002f, false)]
    [InlineData(-3f, -3f, true)]
    [InlineData(0f, -0.000011f, false)]
    public void FloatEqualUsesTheFrameworkTolerance(float a, float b, bool equal)
    {
        Assert.Equal(equal, NumberUtil.FloatEqual(a, b));
        Assert.Equal(equal, NumberUtil.FloatEqual(b, a));
    }

    /// <summary>
    /// With bounds 10 and 0, as with 0 and 10, a target of 11 gives 10. The float overload must
    /// agree with the integer one.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 5)]
    [InlineData(-1, 10, 0, 0)]
    [InlineData(11, 10, 0, 10)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(0, 0, 10, 0)]
    [InlineData(10, 0, 10, 10)]
    public void ClampOrdersBoundsAndIsInclusive(int target, int min, int max, int expected)
    {
        Assert.Equal(expected, NumberUtil.Clamp(target, min, max));
        Assert.Equal((float)expected, NumberUtil.Clamp((float)target, min, max));
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(10, 10, 0, true)]
    [InlineData(-1, 10, 0, false)]
    [InlineData(11, 0, 10, false)]
    public void RangeChecksAreInclusiveInEitherOrder(int target, int from, int to, bool inside)
    {
        Assert.Equal(inside, NumberUtil.IsInRange(target, from, to));
        Assert.Equal(inside, target.IsBetween(from, to));
        Assert.Equal(inside, ((float)target).IsBetween(from, to));
    }

    /// <summary>
    /// Wrapping is not a modulo: 25 lands on the lower bound 0 however far it overshoots, and -1
    /// lands on 10. The bounds themselves are inside, so 10 stays 10.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 10, 0)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(25, 0, 10, 0)]
    [InlineData(7, 0, 10, 7)]
    [InlineData(10, 0, 10, 10)]
    public void WrapJumpsToTheOtherBound(int v, int min, int max, int expected) =>
        Assert.Equal(expected, NumberUtil.Wrap(v, min, max));

    [Fact]
    public void SwapExchangesThroughReferences()
    {
        int a = 1, b = 2;
        NumberUtil.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void GetRandomPicksEveryElementThroughTheSharedSource()
    {
        var list = new List<string> { "a", "b", "c" };
        // Seeding twice with the same value must repeat all 300 picks, which holds only if
        // GetRandom draws from RandomSystem. The fixed seed also keeps the check that a, b and c
        // all occur from depending on luck.
        RandomSystem.Seed(21);
        var first = Enumerable.Range(0, 300).Select(_ => list.GetRandom()).ToList();
        RandomSystem.Seed(21);
        var again = Enumerable.Range(0, 300).Select(_ => list.GetRandom()).ToList();

        Assert.Equal(first, again);
        Assert.Equal(new[] { "a", "b", "c" }, first.Distinct().Order());
        // An empty list has nothing to pick and gives null instead of throwing.
        Assert.Null(new List<string>().GetRandom());
    }

    /// <summary>
    /// A mutable element whose Clone returns a new object, so a list copy that merely shared its
    /// elements would be noticed.
    /// </summary>
    private sealed class Box(int v) : ICloneable
    {
        public int v = v;
        public object Clone() => new Box(v);
    }

    [Fact]
    public void CloneCopiesEachElement()
    {
        var list = new List<Box> { new(1), new(2) };
        var copy = list.Clone();
        // Changing the copy's first element to 9 must leave the source at 1.
        copy[0].v = 9;
        Assert.Equal(new[] { 1, 2 }, list.Select(b => b.v));
        Assert.Equal(new[] { 9, 2 }, copy.Select(b => b.v));
    }
}
