/*
 * Covers three number types: ReliableFloat and IFloat, which hold fractions as whole
 * ten-thousandths, and EInt32, which stores an integer in masked form. The fixed-point tests show
 * that sums of decimal fractions do not drift and where precision ends. The EInt32 tests show that
 * masking stays invisible to equality, hashing, text, JSON and type conversion.
 */
using System.Globalization;
using ostrum;
using Xunit;

namespace tests;

public sealed class FixedPointTests
{
    /// <summary>
    /// The raw value is the float times 10000, so 1.5 becomes 15000. Ties go to the even neighbour
    /// on both sides of zero: ±1234.5 becomes ±1234.
    /// </summary>
    [Theory]
    [InlineData(0.12345f, 1234)]
    [InlineData(0.12355f, 1236)]
    [InlineData(-0.12345f, -1234)]
    [InlineData(1.5f, 15000)]
    [InlineData(0f, 0)]
    public void FloatToIntRoundsHalvesToEven(float v, int raw) => Assert.Equal(raw, ReliableFloat.FloatToInt(v));

    [Fact]
    public void ReliableFloatSumsAreExact()
    {
        var r = new ReliableFloat(0f);
        for (var i = 0; i < 1000; i++) r.Add(0.001f);
        // Each 0.001 is 10 raw units, so a thousand of them make exactly 10000, which is 1.0.
        Assert.Equal(10000, r.rawValue);
        r.Sub(new ReliableFloat(0.25f));
        Assert.Equal(0.75f, r.value);
        r.Set(2f);
        r.Add(new ReliableFloat(0.5f));
        Assert.Equal(2.5f, r.value);
        r.value = 0.3f;
        Assert.Equal(3000, r.rawValue);
    }

    [Fact]
    public void IFloatArithmetic()
    {
        IFloat a = 1.5f;
        IFloat b = 2f;
        Assert.Equal(3f, (float)(a * b));
        Assert.Equal(1.5f, (float)((IFloat)3f / b));
        Assert.Equal(3.5f, (float)(a + b));
        Assert.Equal(-0.5f, (float)(a - b));
        // Quotients keep four decimal places as well, so a third is 0.3333.
        Assert.Equal(0.3333f, (float)((IFloat)1f / 3f));
        Assert.Equal("1.5", a.ToString());
        // A zero divisor throws, unlike float division, which would give infinity.
        Assert.Throws<DivideByZeroException>(() => a / new IFloat(0f));
    }

    [Fact]
    public void IFloatSumsOfTenthsAreExact()
    {
        IFloat sum = 0f;
        for (var i = 0; i < 10; i++) sum += 0.1f;
        Assert.True(sum == 1f);
    }

    [Fact]
    public void EInt32KeepsItsValueThroughConversionsAndSaves()
    {
        EInt32 a = 1234;
        var b = new EInt32(1234);
        Assert.True(a == b);
        Assert.True(a.Equals((object)1234));
        // Equality with a boxed number depends on its type: an int matches, a long of the same
        // value does not.
        Assert.False(a.Equals((object)1234L));
        // Equal values must hash alike however each instance is masked, or dictionary lookups
        // would miss.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("1234", a.ToString());
        a.value = -7;
        Assert.Equal(-7, (int)a);

        var json = DataJson.ToJson(new Holder { amount = 99 });
        // No stored number is the amount itself (a substring test would trip over random mask digits).
        Assert.DoesNotContain(System.Text.RegularExpressions.Regex.Matches(json, "-?[0-9]+").Select(m => m.Value), n => n == "99");
        var back = DataJson.FromJson<Holder>(json);
        Assert.Equal(99, back.amount.value);
        // Read back, it masks itself afresh.
        Assert.NotEqual(json, DataJson.ToJson(back));
    }

    /// <summary>
    /// Masking must undo itself at both ends of the int range, where an arithmetic slip would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    public void EInt32HoldsTheWholeRange(int v) => Assert.Equal(v, new EInt32(v).value);

    [Fact]
    public void EInt32ConverterParsesDecimalText()
    {
        // Looking the converter up through TypeDescriptor proves that it is registered for EInt32,
        // not merely that it works when called directly.
        var converter = System.ComponentModel.TypeDescriptor.GetConverter(typeof(EInt32));
        Assert.IsType<EInt32Converter>(converter);
        Assert.Equal(new EInt32(-42), converter.ConvertFrom(null, CultureInfo.InvariantCulture, " -42 "));
        Assert.Equal(17, EInt32Converter.Parse("17").value);
        Assert.Throws<FormatException>(() => EInt32Converter.Parse("1.5"));
        // 2147483648 is one above int.MaxValue; text that is not a whole number gives
        // FormatException instead.
        Assert.Throws<OverflowException>(() => EInt32Converter.Parse("2147483648"));
    }

    /// <summary>
    /// Wraps an EInt32 in an object so that it is saved and read back as a member.
    /// </summary>
    public sealed class Holder
    {
        public EInt32 amount;
    }
}
