/*
 * Checks how sizes, padded integers and byte arrays are turned into text. The tests are mostly
 * tables of input and expected text; the one on culture changes a setting of the current thread
 * and has to restore it.
 */
using System.Globalization;
using ostrum;
using Xunit;

namespace tests;

public sealed class FormatUtilTests
{
    /// <summary>
    /// The unit is chosen before rounding to one decimal: 1048575 / 1024 is 1023.999, which rounds
    /// to 1024 but stays in K. A decimal of 0 is dropped, so 1.0 prints as 1.
    /// </summary>
    [Theory]
    [InlineData(0L, "0B")]
    [InlineData(1023L, "1023B")]
    [InlineData(1024L, "1K")]
    [InlineData(1536L, "1.5K")]
    [InlineData(1075L, "1K")]             // 1.0498 rounds down
    [InlineData(2304L, "2.2K")]           // 2.25: half to even
    [InlineData(2816L, "2.8K")]           // 2.75: half to even
    [InlineData(1048575L, "1024K")]
    [InlineData(1048576L, "1M")]
    [InlineData(1073741823L, "1024M")]
    [InlineData(1073741824L, "1G")]
    [InlineData(5L * 1073741824 + 536870912, "5.5G")]
    public void FormatSizePicksTheUnitBelowTheValue(long size, string text) =>
        Assert.Equal(text, FormatUtil.FormatSize(size));

    /// <summary>
    /// A known suffix wins over the size, so 524288 in M is 0.5M. With T or k the text is the same
    /// as without a suffix.
    /// </summary>
    [Theory]
    [InlineData(1536L, "B", "1536B")]
    [InlineData(1536L, "K", "1.5K")]
    [InlineData(1572864L, "K", "1536K")]
    [InlineData(524288L, "M", "0.5M")]
    [InlineData(1073741824L, "M", "1024M")]
    [InlineData(536870912L, "G", "0.5G")]
    [InlineData(1536L, "T", "1.5K")]
    [InlineData(1536L, "k", "1.5K")]
    public void FormatSizeWithSuffixForcesThatUnit(long size, string suffix, string text) =>
        Assert.Equal(text, FormatUtil.FormatSize(size, suffix));

    [Fact]
    public void FormatSizeIgnoresTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a culture-dependent format would give 1,5K.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5K", FormatUtil.FormatSize(1536));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The length counts digits only, so -5 with length 3 gets its sign in front of three digits.
    /// Longer numbers keep all their digits.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "005")]
    [InlineData(1234, 3, "1234")]
    [InlineData(0, 2, "00")]
    [InlineData(42, 0, "42")]
    [InlineData(-5, 3, "-005")]
    public void FixLenNumPadsWithoutCutting(int num, int len, string text) =>
        Assert.Equal(text, FormatUtil.FixLenNum(num, len));

    /// <summary>
    /// Each byte takes two digits, so 0x0A keeps its leading zero.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x0A, 0xFF }, "0aff")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x00, 0x10, 0xAB }, "0010ab")]
    public void BytesToStringIsLowerHex(byte[] bytes, string text) =>
        Assert.Equal(text, FormatUtil.BytesToString(bytes));
}
