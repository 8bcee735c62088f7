/*
 * Checks RandomSystem, whose generator is static and shared, so each test seeds it before drawing.
 * The tests cover repeatability under a seed and the bounds of the int and float ranges.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class RandomSystemTests
{
    [Fact]
    public void SameSeedRepeatsTheSequence()
    {
        // The order of draws matters: ints come first, then floats, from the same seeded state.
        static (int[] ints, float[] floats) Draw()
        {
            var ints = Enumerable.Range(0, 50).Select(_ => RandomSystem.Range(-100, 100)).ToArray();
            var floats = Enumerable.Range(0, 50).Select(_ => RandomSystem.Range(-1f, 1f)).ToArray();
            return (ints, floats);
        }

        RandomSystem.Seed(42);
        var first = Draw();
        RandomSystem.Seed(42);
        var second = Draw();
        RandomSystem.Seed(43);
        var other = Draw();

        Assert.Equal(first.ints, second.ints);
        Assert.Equal(first.floats, second.floats);
        Assert.NotEqual(first.ints, other.ints);
    }

    [Fact]
    public void IntegerRangeExcludesItsUpperBound()
    {
        RandomSystem.Seed(3);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, RandomSystem.Range(3, 3));
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++) seen.Add(RandomSystem.Range(0, 10));
        // Equality with 0 to 9 proves two things: each value turns up, and 10 does not.
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
    }

    [Fact]
    public void FloatRangeStaysInsideItsBounds()
    {
        RandomSystem.Seed(8);
        for (var i = 0; i < 10000; i++)
        {
            var v = RandomSystem.Range(2f, 3f);
            Assert.True(v >= 2f && v < 3f, $"{v}");
        }
        // Equal bounds return that bound, although the half-open rule leaves no value between
        // them.
        Assert.Equal(4f, RandomSystem.Range(4f, 4f));
    }
}
