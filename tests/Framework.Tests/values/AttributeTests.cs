/*
 * Pins the arithmetic of IntAttribute and FloatAttribute, which combine a base value, a flat bonus
 * and a percentage bonus into value and totalAddValue. The sequence decides whether the flat bonus
 * is added before or after the percentage is applied, and the tests change the inputs through
 * setters and read the recomputed result. They also fix how each type rounds, how attributes are
 * added and subtracted, and what a clone carries over.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class AttributeTests
{
    /// <summary>
    /// ADD_FIRST gives (100 + 20) × 1.5 = 180, while PERCENT_FIRST gives 100 × 1.5 + 20 = 170. The
    /// total is the value less the base of 100, so it includes the percentage's share.
    /// </summary>
    [Theory]
    [InlineData(EnumModifySequence.ADD_FIRST, 180, 80)]
    [InlineData(EnumModifySequence.PERCENT_FIRST, 170, 70)]
    public void IntAttributeAppliesTheBonusesInItsSequence(EnumModifySequence sequence, int value, int total)
    {
        var a = new IntAttribute(100, sequence);
        a.AddValue(20);
        a.SetAddPercent(0.5f);
        Assert.Equal((value, total), (a.value, a.totalAddValue));
    }

    /// <summary>
    /// Fractions are dropped, not floored: -3 × 1.5 = -4.5 gives -4, and 1000 × 0.9999 = 999.9
    /// gives 999. Rows such as 10 × 0.7 must give exactly 7, where a product a hair too small would
    /// truncate to 6.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 4)]
    [InlineData(-3, 0.5f, -4)]
    [InlineData(10, -0.3f, 7)]
    [InlineData(10, 0.3f, 13)]
    [InlineData(100, 0.07f, 107)]
    [InlineData(1000, -0.0001f, 999)]
    public void IntAttributeTruncatesTheExactProductTowardZero(int baseValue, float percent, int expected)
    {
        var a = new IntAttribute(baseValue);
        a.SetAddPercent(percent);
        Assert.Equal(expected, a.value);
    }

    /// <summary>
    /// Counted in ten-thousandths, 0.12345 is 1234.5 and goes to the even 1234, while 0.12355 is
    /// 1235.5 and goes to 1236. By the same rule 0.5 becomes 0 and 1.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(0.12345f, 0.1234f)]
    [InlineData(0.12355f, 0.1236f)]
    [InlineData(0.00005f, 0f)]
    [InlineData(0.00015f, 0.0002f)]
    public void IntAttributePercentageKeepsFourPlacesWithHalvesToEven(float percent, float stored)
    {
        var a = new IntAttribute(1);
        a.SetAddPercent(percent);
        Assert.Equal(stored, a.addPercent);
    }

    [Fact]
    public void IntAttributeAddsPercentagesExactly()
    {
        var a = new IntAttribute(10000);
        for (var i = 0; i < 10; i++) a.AddPercent(0.1f);
        // Ten float tenths drift below one; ten fixed-point tenths make exactly one.
        Assert.Equal(1f, a.addPercent);
        // 10000 × (1 + 1) = 20000; a percentage sum even slightly below one would truncate to
        // less.
        Assert.Equal(20000, a.value);
    }

    /// <summary>
    /// The product is 3 × 1.5 = 4.5, a tie that ROUND settles on the even 4.
    /// </summary>
    [Theory]
    [InlineData(EnumFloatToIntType.FLOOR, 4f)]
    [InlineData(EnumFloatToIntType.ROUND, 4f)]
    [InlineData(EnumFloatToIntType.CEIL, 5f)]
    public void FloatAttributeMakesThePercentageResultWhole(EnumFloatToIntType rounding, float expected)
    {
        var a = new FloatAttribute(3, EnumModifySequence.PERCENT_FIRST) { floatToIntType = rounding };
        a.SetAddPercent(0.5f);
        Assert.Equal(expected, a.value);
    }

    /// <summary>
    /// Here the product is -4.5, and FLOOR gives -4 where a mathematical floor would give -5. Code
    /// that relies on FLOOR for negative values must expect this.
    /// </summary>
    [Theory]
    [InlineData(EnumFloatToIntType.FLOOR, -4f)]
    [InlineData(EnumFloatToIntType.ROUND, -4f)]
    [InlineData(EnumFloatToIntType.CEIL, -4f)]
    public void FloatAttributeFloorMovesANegativeResultTowardZero(EnumFloatToIntType rounding, float expected)
    {
        var a = new FloatAttribute(-3, EnumModifySequence.PERCENT_FIRST) { floatToIntType = rounding };
        a.SetAddPercent(0.5f);
        Assert.Equal(expected, a.value);
    }

    [Fact]
    public void FloatAttributeAddFirstDoesNotRound()
    {
        // Without a sequence argument the flat bonus is added first: 3 × 1.5 = 4.5, then (3 + 1) ×
        // 1.5 = 6, which is 3 above the base.
        var a = new FloatAttribute(3);
        a.SetAddPercent(0.5f);
        Assert.Equal(4.5f, a.value);
        a.AddValue(1);
        Assert.Equal((6f, 3f), (a.value, a.totalAddValue));
    }

    [Fact]
    public void ChangingTheRoundingRecomputes()
    {
        var a = new FloatAttribute(3, EnumModifySequence.PERCENT_FIRST);
        a.SetAddPercent(0.5f);
        Assert.Equal(4f, a.value);
        // Assigning the rounding recomputes at once, with no other setter called: 4.5 now goes up
        // to 5.
        a.floatToIntType = EnumFloatToIntType.CEIL;
        Assert.Equal(5f, a.value);
        // An unknown rounding keeps the last result.
        a.floatToIntType = (EnumFloatToIntType)9;
        // The new base would give 150, but with no matching rounding the value stays at 5.
        a.SetOriValue(100);
        Assert.Equal(5f, a.value);
    }

    [Fact]
    public void AddAndSubWorkComponentByComponent()
    {
        var a = new IntAttribute(100);
        a.SetAddValue(10);
        a.SetAddPercent(0.25f);
        var b = new IntAttribute(50);
        b.SetAddValue(5);
        b.SetAddPercent(0.1f);

        // The three inputs are summed separately and the value is then worked out anew: (150 + 15)
        // × 1.35 = 222.75, truncated to 222. Adding the two finished values, 137 and 60, would
        // give 197 instead.
        a.Add(b);
        Assert.Equal((150, 15, 0.35f), (a.oriValue, a.addValue, a.addPercent));
        Assert.Equal(222, a.value);
        a.Sub(b);
        // Subtracting restores the inputs exactly, so the value is again 110 × 1.25 = 137.5, cut
        // to 137.
        Assert.Equal((100, 10, 0.25f, 137), (a.oriValue, a.addValue, a.addPercent, a.value));

        var f = new FloatAttribute(1.5f);
        f.Add(new FloatAttribute(2f));
        f.Sub(new FloatAttribute(0.5f));
        Assert.Equal(3f, f.value);
    }

    [Fact]
    public void ClonesCopyTheInputsAndStayIndependent()
    {
        var a = new IntAttribute(10, EnumModifySequence.PERCENT_FIRST);
        a.SetAddValue(1);
        a.SetAddPercent(0.5f);
        var c = a.Clone();
        // Changing the source after cloning must not reach the clone, which stays at 10 × 1.5 + 1
        // = 16.
        a.SetAddValue(100);
        Assert.Equal((EnumModifySequence.PERCENT_FIRST, 16), (c.sequence, c.value));

        var f = new FloatAttribute(3, EnumModifySequence.PERCENT_FIRST) { floatToIntType = EnumFloatToIntType.CEIL };
        f.SetAddPercent(0.5f);
        var fc = f.Clone();
        // The clone needs the rounding as well as the numbers: 4.5 gives 5 only under CEIL.
        Assert.Equal((EnumFloatToIntType.CEIL, 5f), (fc.floatToIntType, fc.value));
    }

    [Fact]
    public void ToStringShowsTheParts()
    {
        var a = new IntAttribute(100);
        a.AddValue(20);
        a.AddPercent(0.5f);
        Assert.Equal("ori_value=100, add_value=20, add_percent=0.5, total_add_value=80, value=180", a.ToString());
        Assert.Equal("ori_value=0, add_value=0, add_percent=0, total_add_value=0, value=0", new FloatAttribute().ToString());
    }
}
