/*
 * Pins down the bit order, padding and length rules of BoolArray. Index 0 is the most significant
 * bit throughout, so texts, hex digits, bytes and words all read from left to right. Most cases
 * build their input from a text of ones and zeros through Bits and compare the result as text
 * again, which makes a shifted or stale bit visible. Range operations are tested at and past the
 * end, where they clamp, extend or throw depending on the method.
 */
using System.Collections;
using ostrum;
using Xunit;

namespace tests;

public sealed class BoolArrayTests
{
    /// <summary>
    /// A '1' becomes true and any other character false, with the first character at index 0.
    /// </summary>
    private static BoolArray Bits(string binary) => new(binary.Select(c => c == '1'));

    [Fact]
    public void IntegerGivesThirtyTwoBitsMostSignificantFirst()
    {
        var a = new BoolArray(1);
        Assert.Equal(32, a.Count);
        Assert.Equal(new string('0', 31) + "1", a.ToString());
        Assert.Equal("00000001", a.ToHexString());
        Assert.Equal("00 00 00 01 ", a.ToHexString(" "));
        // Only the sign bit is set, and it comes first, so the leading digit is 8.
        Assert.Equal("80000000", new BoolArray(int.MinValue).ToHexString());
    }

    /// <summary>
    /// An incomplete last digit is filled with zeros on the right: "101" reads as 1010, which is a.
    /// The byte separator follows each full group of eight bits, even the last one, so sixteen bits
    /// end in "-" while the lone 8 after "f0|" gets none.
    /// </summary>
    [Theory]
    [InlineData("101", null, null, "a")]
    [InlineData("1", null, null, "8")]
    [InlineData("", null, null, "")]
    [InlineData("11110000" + "1", "|", null, "f0|8")]
    [InlineData("0001001000110100", "-", null, "12-34-")]
    public void HexStringGroupsFourBitsAndSeparatesBytes(string binary, string? sep8, string? sep128, string expected) =>
        Assert.Equal(expected, Bits(binary).ToHexString(sep8, sep128));

    [Fact]
    public void HexSeparatorAfterEvery128thBitIsTheLongOne()
    {
        var hex = new BoolArray(256, false).ToHexString(".", "|");
        // 128 bits make 16 bytes of two digits plus one separator, 48 characters; 256 bits double
        // that to 96.
        Assert.Equal(("00." + string.Concat(Enumerable.Repeat("00.", 14)) + "00|").Length * 2, hex.Length);
        // Counts the hex digits before each long separator and turns them into the index of the
        // last bit covered: 32 digits give 32 * 4 - 1 = 127, and 64 give 255.
        Assert.Equal(new[] { 127, 255 }, hex.Select((c, i) => (c, i)).Where(p => p.c == '|').Select(p => hex[..p.i].Count(ch => ch != '.' && ch != '|') * 4 - 1));
    }

    /// <summary>
    /// A single digit yields four bits and is not padded to a byte. Upper case is accepted, but
    /// output is lower case.
    /// </summary>
    [Theory]
    [InlineData("a", "1010")]
    [InlineData("F0", "11110000")]
    [InlineData("", "")]
    public void FromHexStringGivesFourBitsPerDigit(string hex, string binary)
    {
        var a = BoolArray.FromHexString(hex);
        Assert.Equal(binary, a.ToString());
        Assert.Equal(hex.ToLowerInvariant(), a.ToHexString());
    }

    /// <summary>
    /// Separators and a 0x prefix are refused, so hex text written with separators cannot be read
    /// back directly.
    /// </summary>
    [Theory]
    [InlineData("0g")]
    [InlineData("00 01")]
    [InlineData("0x1")]
    public void FromHexStringRefusesAnyOtherCharacter(string hex) =>
        Assert.Throws<FormatException>(() => BoolArray.FromHexString(hex));

    [Fact]
    public void FromHexStringNeedsAText() =>
        Assert.Equal("hex", Assert.Throws<ArgumentNullException>(() => BoolArray.FromHexString(null!)).ParamName);

    [Fact]
    public void ConstructorsReadBytesAndIntegersMostSignificantFirst()
    {
        Assert.Equal("a0ff", new BoolArray(new byte[] { 0xA0, 0xFF }).ToHexString());
        // As a 16-bit value -2 is fffe; each element contributes exactly its own width, with no
        // sign extension to 32 bits.
        Assert.Equal("0102fffe", new BoolArray(new short[] { 0x0102, -2 }).ToHexString());
        Assert.Equal("00000001deadbeef", new BoolArray(new uint[] { 1, 0xDEADBEEF }).ToHexString());
        Assert.Equal("0123456789abcdef", new BoolArray(new ulong[] { 0x0123456789ABCDEF }).ToHexString());
        Assert.Equal("ffffffffffffffff", new BoolArray(new long[] { -1 }).ToHexString());
        Assert.Equal("fffe", new BoolArray(new ushort[] { 0xFFFE }).ToHexString());
        Assert.Equal("00000005", new BoolArray(new[] { 5 }).ToHexString());
        Assert.Equal("101", new BoolArray(new BitArray(new[] { true, false, true })).ToString());
        Assert.Equal("1111", new BoolArray(4, true).ToString());
        Assert.Empty(new BoolArray(0, true));
    }

    [Fact]
    public void ToBytesPacksEightBitsPerByte()
    {
        // The missing five bits are filled with zeros on the right: 10100000 is 0xA0.
        Assert.Equal(new byte[] { 0xA0 }, Bits("101").ToBytes());
        Assert.Equal(new byte[] { 0x12, 0x34 }, new BoolArray(0x12345678).ToBytes(0, 16));
        // Twelve bits from index 4 are the digits 2, 3 and 4; the last half byte is padded to
        // 0x40.
        Assert.Equal(new byte[] { 0x23, 0x40 }, new BoolArray(0x12345678).ToBytes(4, 12));
        Assert.Empty(new BoolArray(0, false).ToBytes());
    }

    [Fact]
    public void IndexOutsideTheCountIsAnError()
    {
        var a = Bits("10");
        Assert.Throws<IndexOutOfRangeException>(() => a[2]);
        Assert.Throws<IndexOutOfRangeException>(() => a[-1] = true);
        // Set returns the array, which allows the chained Get.
        Assert.True(a.Set(1, true).Get(1));
    }

    [Fact]
    public void ShrinkingAndGrowingTheCountExposesFalseBits()
    {
        var a = new BoolArray(40, true);
        // Bits 3 to 39 were true before the shrink, so growing back to 40 proves that dropped bits
        // are cleared and do not reappear.
        a.Count = 3;
        Assert.Equal("111", a.ToString());
        a.Count = 40;
        Assert.Equal("111" + new string('0', 37), a.ToString());
        // A negative count is taken as zero.
        a.Count = -5;
        Assert.Empty(a);
        a.Extend(2);
        Assert.Equal("00", a.ToString());
        // Sizes are in 32-bit words, so the 33rd bit needs a second word.
        Assert.Equal(2, BoolArray.RequiredSize(33));
        Assert.Equal(0, BoolArray.RequiredSize(0));
    }

    [Fact]
    public void GetBitsTakesWhatIsThere()
    {
        var a = new BoolArray(100, false);
        a[2] = true;
        a[99] = true;
        var rest = a.GetBits(2);
        Assert.Equal(98, rest.Count);
        // Indices shift by the start bit: 2 becomes 0 and 99 becomes 97.
        Assert.True(rest[0] && rest[97]);
        // Ten bits are asked for, but only 97, 98 and 99 exist.
        Assert.Equal(3, a.GetBits(97, 10).Count);
        Assert.Empty(a.GetBits(100));
    }

    /// <summary>
    /// A count of -1 takes the whole source, and that row uses its own nine-bit source at index 0.
    /// The others write at index 8 of ten bits: without extension only two bits fit, with it the
    /// array grows to 8 + 5 = 13. A count of 99 is first cut to the five source bits, so it also
    /// ends at 13.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "1111111110", 10)]
    [InlineData(5, false, "0000000011", 10)]
    [InlineData(5, true, "0000000011111", 13)]
    [InlineData(2, false, "0000000011", 10)]
    [InlineData(99, true, "0000000011111", 13)]
    public void SetBitsCopiesWhatFitsOrExtends(int numBits, bool allowExtend, string expected, int count)
    {
        var dest = new BoolArray(10, false);
        var src = new BoolArray(5, true);
        if (numBits == -1) dest.SetBits(new BoolArray(9, true), 0, 0, -1, allowExtend);
        else dest.SetBits(src, 8, 0, numBits, allowExtend);
        Assert.Equal(expected, dest.ToString());
        Assert.Equal(count, dest.Count);
    }

    [Fact]
    public void SetBitsWithAnExplicitCountStopsAtTheSourcesEnd()
    {
        var dest = new BoolArray(20, false);
        // Only three source bits remain after index 1, and they fit, so allowExtend does not grow
        // the array to hold the ten requested.
        dest.SetBits(Bits("0111"), 0, 1, 10, allowExtend: true);
        Assert.Equal("111" + new string('0', 17), dest.ToString());
        Assert.Equal(20, dest.Count);
    }

    [Fact]
    public void SetBitsNamesTheBadArgument()
    {
        var a = new BoolArray(4, false);
        Assert.Equal("setBits", Assert.Throws<ArgumentNullException>(() => a.SetBits(null!)).ParamName);
        // A start equal to the count is already out of range, for the destination here and for the
        // source below.
        Assert.Equal("destStartBit", Assert.Throws<ArgumentOutOfRangeException>(() => a.SetBits(a, 4)).ParamName);
        Assert.Equal("srcStartBit", Assert.Throws<ArgumentOutOfRangeException>(() => a.SetBits(new BoolArray(2, false), 0, 2)).ParamName);
    }

    [Fact]
    public void SetBitsFromItselfReadsBeforeWriting()
    {
        var a = Bits("1100");
        // Bits 1, 1, 0 move one place right. Copying bit by bit in place would read values already
        // overwritten and give 1111.
        a.SetBits(a, 1, 0, 3);
        Assert.Equal("1110", a.ToString());
    }

    [Fact]
    public void CopyToWritesWordsOrFlags()
    {
        var a = new BoolArray(33, false);
        a[0] = true;
        a[32] = true;
        var words = new uint[3];
        a.CopyTo(words, 1);
        // Bits 0 and 32 are each the top bit of their own word, and the start index leaves the
        // first element untouched.
        Assert.Equal(new uint[] { 0, 0x80000000, 0x80000000 }, words);

        var flags = new bool[34];
        a.CopyTo(flags, 1);
        Assert.True(flags[1] && flags[33]);
        Assert.Equal(2, flags.Count(f => f));
    }

    [Fact]
    public void CopyToRefusesWhatItCannotFill()
    {
        var a = new BoolArray(3, false);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => a.CopyTo(null!, 0)).ParamName);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => a.CopyTo(new bool[3], -1)).ParamName);
        // The whole message is compared, so passing a parameter name to the exception would append
        // text and fail this.
        Assert.Equal("Multidimensional array not supported", Assert.Throws<ArgumentException>(() => a.CopyTo(new bool[2, 2], 0)).Message);
        Assert.Equal("Array type not supported (UInt32[] or bool[] only)", Assert.Throws<ArgumentException>(() => a.CopyTo(new int[3], 0)).Message);
    }

    /// <summary>
    /// A length of -1 runs to the end, and a length beyond the end is cut there; the array never
    /// grows.
    /// </summary>
    [Theory]
    [InlineData("", 0, -1, "")]
    [InlineData("000000", 2, 3, "001110")]
    [InlineData("0000", 2, -1, "0011")]
    [InlineData("0000", 3, 10, "0001")]
    public void NotFlipsARangeAndStopsAtTheEnd(string bits, int start, int len, string expected) =>
        Assert.Equal(expected, Bits(bits).Not(start, len).ToString());

    /// <summary>
    /// Bits outside the overlap keep their value, even for And. With "11" at index 3 only the last
    /// bit takes part: 0 xor 1 gives 1101, and the second operand bit is dropped.
    /// </summary>
    [Theory]
    [InlineData("1100", "1010", 0, "0110", "1000", "1110")]
    [InlineData("1100", "11", 3, "1101", "1100", "1101")]
    [InlineData("1100", "111111", 0, "0011", "1100", "1111")]
    public void BitwiseOperationsCombineFromTheStartBit(string a, string b, int start, string xor, string and, string or)
    {
        Assert.Equal(xor, Bits(a).Xor(Bits(b), start).ToString());
        Assert.Equal(and, Bits(a).And(Bits(b), start).ToString());
        Assert.Equal(or, Bits(a).Or(Bits(b), start).ToString());
    }

    [Fact]
    public void OperatorsWorkOnCopies()
    {
        var a = Bits("1100");
        var b = Bits("1010");
        Assert.Equal("11001010", (a + b).ToString());
        Assert.Equal("1110", (a | b).ToString());
        Assert.Equal("1000", (a & b).ToString());
        Assert.Equal("0110", (a ^ b).ToString());
        Assert.Equal("0011", (~a).ToString());
        // A left shift appends zeros and lengthens the array to six bits; a right shift drops bits
        // from the end, leaving nothing once the shift exceeds the count.
        Assert.Equal("110000", (a << 2).ToString());
        Assert.Equal("11", (a >> 2).ToString());
        Assert.Equal("", (a >> 9).ToString());
        // None of the operators above may have changed their operand.
        Assert.Equal("1100", a.ToString());
    }

    [Fact]
    public void EqualityNeedsTheSameCountAndBits()
    {
        Assert.True(Bits("101") == Bits("101"));
        Assert.True(Bits("101") != Bits("1010"));
        Assert.False(Bits("101").Equals("101"));
        Assert.Equal(Bits("101").GetHashCode(), Bits("101").GetHashCode());
        // A shrunk array equals a fresh one with the same bits.
        var shrunk = Bits("1011");
        // The dropped last bit was a 1, so equality must not be affected by what lay beyond the
        // new count.
        shrunk.Count = 3;
        Assert.Equal(Bits("101"), shrunk);
        Assert.True((BoolArray?)null == null);
    }

    [Fact]
    public void StructureOperationsKeepTheBitOrder()
    {
        Assert.Equal("101101101", Bits("101").Repeat(3).ToString());
        Assert.Equal("", Bits("101").Repeat(0).ToString());
        Assert.Equal("0011", Bits("1100").Reverse().ToString());
        // The last piece holds the remainder and may be shorter.
        Assert.Equal(new[] { "10", "11", "0" }, Bits("10110").SplitEvery(2).Select(p => p.ToString()));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bits("1").SplitEvery(0));
        Assert.Equal("10111", BoolArray.Concatenate(Bits("1"), Bits(""), Bits("0111")).ToString());
        Assert.Equal("1101", Bits("11").Append(new[] { false, true }).ToString());
        Assert.Equal("xox", Bits("101").ToBinaryString("x", "o"));
        Assert.Equal(new[] { true, false }, Bits("10").ToArray());
        Assert.Equal(new[] { true, false }, Bits("10").ToList());
    }

    [Fact]
    public void CloneIsIndependent()
    {
        var a = Bits("10");
        var b = (BoolArray)a.Clone();
        var c = a.Dup();
        a[1] = true;
        Assert.Equal("10", b.ToString());
        Assert.Equal("10", c.ToString());
        Assert.Equal("0000", new BoolArray(4, true).SetAll(false).ToString());
    }

    [Fact]
    public void SyncRootIsCreatedOnceAndTheArrayIsNotSynchronized()
    {
        var a = new BoolArray(1, false);
        var roots = new object[8];
        // Reads the property from several threads at once; all must receive the same object even
        // if they race to create it.
        Parallel.For(0, roots.Length, i => roots[i] = a.SyncRoot);
        Assert.All(roots, r => Assert.Same(roots[0], r));
        Assert.False(a.IsSynchronized);
    }

    [Fact]
    public void EndianFixerPutsTheMostSignificantByteFirst() =>
        Assert.Equal(new byte[] { 0x01, 0x02, 0x03, 0x04 }, BoolArray.EndianFixer(BitConverter.GetBytes(0x01020304)));
}
