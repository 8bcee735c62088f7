/*
 * Checks Ease.Evaluate at chosen points of several curves, then checks the limits that all values
 * of EnumEase must keep. Tweens rely on those limits to begin and end exactly on their values.
 */
using engine;
using Xunit;

namespace tests;

public class EaseTests
{
    /// <summary>
    /// For example, QUAD_IN_OUT at 0.25 is 2 × 0.25² = 0.125, and at 0.75 it is the mirror image, 1
    /// − 0.125 = 0.875. BACK_OUT goes above 1 on purpose, so results between the ends aren't
    /// limited to 0..1.
    /// </summary>
    [Theory]
    [InlineData(EnumEase.LINEAR, 0.25f, 0.25f)]
    [InlineData(EnumEase.QUAD_IN, 0.5f, 0.25f)]
    [InlineData(EnumEase.QUAD_OUT, 0.5f, 0.75f)]
    [InlineData(EnumEase.QUAD_IN_OUT, 0.25f, 0.125f)]
    [InlineData(EnumEase.QUAD_IN_OUT, 0.75f, 0.875f)]
    [InlineData(EnumEase.CUBIC_IN, 0.5f, 0.125f)]
    [InlineData(EnumEase.CUBIC_OUT, 0.5f, 0.875f)]
    [InlineData(EnumEase.QUART_IN, 0.5f, 0.0625f)]
    [InlineData(EnumEase.QUART_OUT, 0.5f, 0.9375f)]
    [InlineData(EnumEase.QUART_IN_OUT, 0.25f, 0.03125f)]
    [InlineData(EnumEase.SINE_IN_OUT, 0.5f, 0.5f)]
    [InlineData(EnumEase.SINE_OUT, 0.5f, 0.70710677f)]
    [InlineData(EnumEase.EXPO_OUT, 0.5f, 0.96875f)]
    [InlineData(EnumEase.BACK_OUT, 0.5f, 1.0876975f)]
    [InlineData(EnumEase.BOUNCE_OUT, 0.5f, 0.765625f)]
    public void CurvesMatchKnownValues(EnumEase ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOneAndClampsOutside()
    {
        // Walks the enum itself, so a newly added ease is checked here without a change to the
        // test.
        foreach (var ease in Enum.GetValues<EnumEase>())
        {
            Assert.Equal(0f, Ease.Evaluate(ease, 0f));
            Assert.Equal(1f, Ease.Evaluate(ease, 1f));
            Assert.Equal(0f, Ease.Evaluate(ease, -2f));
            Assert.Equal(1f, Ease.Evaluate(ease, 3f));
            // Close to the ends the curves join their end values smoothly, no jump.
            Assert.InRange(Ease.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        }
    }
}
