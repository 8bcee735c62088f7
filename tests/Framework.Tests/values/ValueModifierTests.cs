/*
 * Checks ValueModifier, which holds one operation (add, add a percentage, or set) with an int or
 * float amount and applies it to a number through Modify. Modifiers are built from a type and an
 * amount or parsed from text, and Combine merges two of the same kind. The cases fix how
 * subtraction is stored, how int results are rounded and what happens when the kinds differ.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class ValueModifierTests
{
    /// <summary>
    /// Percentage amounts are given in whole percents: 20 off 200 leaves 160, and 30 off 10 leaves
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(EnumModifyType.SUB_PERCENT, 20, 200, 160)]
    [InlineData(EnumModifyType.ADD_PERCENT, 20, 200, 240)]
    [InlineData(EnumModifyType.SUB_PERCENT, 30, 10, 7)]
    [InlineData(EnumModifyType.SUB, 5, 10, 5)]
    [InlineData(EnumModifyType.ADD, 5, 10, 15)]
    [InlineData(EnumModifyType.SET, 5, 10, 5)]
    public void IntegerAmountsModifyIntegers(EnumModifyType type, int amount, int baseValue, int expected) =>
        Assert.Equal(expected, new ValueModifier(type, amount).Modify(baseValue));

    /// <summary>
    /// For an int base the exact result is rounded with ties to even: 7.5 gives 8, 12.5 gives 12,
    /// and both 2.5 and 4.5 round down. A float base keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(EnumModifyType.SUB, 2.5f, 10, 8, 7.5f)]
    [InlineData(EnumModifyType.ADD, 2.5f, 10, 12, 12.5f)]
    [InlineData(EnumModifyType.SET, 2.5f, 10, 2, 2.5f)]
    [InlineData(EnumModifyType.ADD_PERCENT, 50f, 3, 4, 4.5f)]
    public void FloatAmountsModifyIntegersAndFloats(EnumModifyType type, float amount, int baseValue, int intResult, float floatResult)
    {
        var m = new ValueModifier(type, amount);
        Assert.Equal(intResult, m.Modify(baseValue));
        Assert.Equal(floatResult, m.Modify((float)baseValue));
    }

    /// <summary>
    /// Code that reads modifyType will not see SUB or SUB_PERCENT after construction, so a switch
    /// over the stored type need not expect them.
    /// </summary>
    [Theory]
    [InlineData(EnumModifyType.SUB, EnumModifyType.ADD)]
    [InlineData(EnumModifyType.SUB_PERCENT, EnumModifyType.ADD_PERCENT)]
    [InlineData(EnumModifyType.SET, EnumModifyType.SET)]
    public void SubtractingKindsBecomeAddingKinds(EnumModifyType given, EnumModifyType stored)
    {
        Assert.Equal(stored, new ValueModifier(given, 1).modifyType);
        Assert.Equal(stored, new ValueModifier(given, 1f).modifyType);
    }

    /// <summary>
    /// A percent sign selects ADD_PERCENT and the amount is stored as a fraction, 15% as 0.15;
    /// plain numbers become ADD. Spaces around the text are ignored, a minus sign stays in the
    /// amount, and text always yields a float amount.
    /// </summary>
    [Theory]
    [InlineData("15%", EnumModifyType.ADD_PERCENT, 0.15f, 11.5f)]
    [InlineData("  -20% ", EnumModifyType.ADD_PERCENT, -0.2f, 8f)]
    [InlineData("2.5", EnumModifyType.ADD, 2.5f, 12.5f)]
    [InlineData("-1", EnumModifyType.ADD, -1f, 9f)]
    public void TextGivesAPercentageOrAnAmount(string text, EnumModifyType type, float amount, float onTen)
    {
        var m = new ValueModifier(text);
        Assert.Equal((type, amount, false), (m.modifyType, m.floatValue, m.isUseIntValue));
        Assert.Equal(onTen, m.Modify(10f));
        Assert.Equal(m.IsPercentMod(), type == EnumModifyType.ADD_PERCENT);
    }

    [Fact]
    public void CombineAddsAmountsOfTheSameKind()
    {
        var a = new ValueModifier(EnumModifyType.ADD, 5);
        a.Combine(new ValueModifier(EnumModifyType.SUB, 2));
        // The subtraction counts as -2, so the combined amount is 3 and 10 becomes 13.
        Assert.Equal(13, a.Modify(10));

        var p = new ValueModifier("10%");
        p.Combine(new ValueModifier("5%"));
        // Percentages are summed, not compounded: 100 × 1.15 = 115, where 1.10 × 1.05 would give
        // 115.5.
        Assert.Equal(115, p.Modify(100));
    }

    [Fact]
    public void CombineOfDifferentKindsLogsAndChangesNothing()
    {
        using var log = new LogCapture();
        var a = new ValueModifier(EnumModifyType.ADD, 5);
        a.Combine(new ValueModifier("10%"));
        // The modifier still adds 5; a mismatch is reported in the log and does not throw.
        Assert.Equal(15, a.Modify(10));
        log.AssertSingle(EnumLogLevel.ERROR, "ValueModifer combine failed! different operate can't combine");
    }

    [Fact]
    public void SetModifierReplacesTheWholeModifier()
    {
        var m = new ValueModifier("15%");
        m.SetModifier(EnumModifyType.SET, 3);
        Assert.Equal((EnumModifyType.SET, true, 3), (m.modifyType, m.isUseIntValue, m.Modify(100)));
        m.SetModifier("4");
        // Parsing replaces the type and also turns off the int amount, so the earlier 3 has no
        // effect: 100 + 4 = 104.
        Assert.Equal((EnumModifyType.ADD, false, 104), (m.modifyType, m.isUseIntValue, m.Modify(100)));
    }
}
