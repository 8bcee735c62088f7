/*
 * Checks the noise function by sampling it: fixed lattice points must give exactly 0.5, and a
 * dense walk over many cells must stay bounded, repeatable and smooth.
 */
using engine;
using Xunit;

namespace tests;

public sealed class PerlinNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(1000f, 250f)]
    public void LatticePointsSitAtTheMiddle(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Sample(x, y));

    [Fact]
    public void NoiseIsSmoothBoundedRepeatableAndReachesFarFromTheMiddle()
    {
        // Both start at the opposite end of the range, so the first sample replaces them.
        var low = 1f;
        var high = 0f;
        for (var i = 0; i < 200; i++)
            for (var j = 0; j < 200; j++)
            {
                float x = i * 0.137f - 10, y = j * 0.191f + 3;
                var v = PerlinNoise.Sample(x, y);
                Assert.InRange(v, 0f, 1f);
                Assert.Equal(v, PerlinNoise.Sample(x, y));
                // A step of a thousandth changes the value by little: no jumps at cell borders.
                Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - v) < 0.01f, $"a jump at ({x}, {y})");
                low = MathF.Min(low, v);
                high = MathF.Max(high, v);
            }
        Assert.True(low < 0.2f && high > 0.8f, $"the noise spans only {low}..{high}");
        // A NaN coordinate must give the middle value instead of spreading NaN to the caller.
        Assert.Equal(0.5f, PerlinNoise.Sample(float.NaN, 1));
    }
}
