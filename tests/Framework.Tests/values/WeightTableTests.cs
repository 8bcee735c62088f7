/*
 * Checks WeightTable, a list of keys with uint weights that is filled by Add or parsed from text
 * and drawn from in proportion to the weights. GetRandom takes its numbers from the shared
 * RandomSystem, so the statistical tests seed it to be repeatable. The parsing tests fix the
 * defaults, the error messages and which entries survive a failure, and the rest cover zero
 * weights, empty tables and very large sums.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class WeightTableTests
{
    [Fact]
    public void ParsedTableDrawsInProportionToWeights()
    {
        var table = WeightTable<string>.FromString("a=3,b=1", ',', '=');
        Assert.Equal(new[] { "a", "b" }, table.keys);
        Assert.Equal(new uint[] { 3, 1 }, table.weights);

        RandomSystem.Seed(1234);
        const int draws = 40000;
        var a = 0;
        for (var i = 0; i < draws; i++)
        {
            var k = table.GetRandom();
            Assert.True(k is "a" or "b");
            if (k == "a") a++;
        }
        // The expected share is 3 / (3 + 1) = 0.75. Over 40000 draws the standard error is about
        // 0.002, so the band of 0.01 either side catches a wrong proportion without being tight.
        Assert.InRange(a / (double)draws, 0.74, 0.76);
    }

    /// <summary>
    /// A key without a weight gets 1, and parts after a second equals sign are ignored. An empty
    /// piece still makes an entry with an empty key, and repeated keys stay separate entries
    /// instead of being merged.
    /// </summary>
    [Theory]
    [InlineData("a", new[] { "a" }, new uint[] { 1 })]
    [InlineData("a=3=9", new[] { "a" }, new uint[] { 3 })]
    [InlineData("a,,b=2", new[] { "a", "", "b" }, new uint[] { 1, 1, 2 })]
    [InlineData("x=0,x=4", new[] { "x", "x" }, new uint[] { 0, 4 })]
    [InlineData("big=4294967295", new[] { "big" }, new uint[] { uint.MaxValue })]
    public void ParsesKeysAndWeights(string text, string[] keys, uint[] weights)
    {
        var table = WeightTable<string>.FromString(text);
        Assert.Equal(keys, table.keys);
        Assert.Equal(weights, table.weights);
        Assert.Equal(keys.Length, table.count);
    }

    /// <summary>
    /// A weight must fit an unsigned 32-bit integer, so text, a minus sign, 4294967296 (one past
    /// the maximum) and an empty weight are refused. An empty weight after the equals sign is an
    /// error, unlike a missing one.
    /// </summary>
    [Theory]
    [InlineData("a=1,b=x", "WeightTable can't parse pair 'b=x' weight from x to uint.")]
    [InlineData("a=1,b=-1", "WeightTable can't parse pair 'b=-1' weight from -1 to uint.")]
    [InlineData("a=1,b=4294967296", "WeightTable can't parse pair 'b=4294967296' weight from 4294967296 to uint.")]
    [InlineData("a=1,b=", "WeightTable can't parse pair 'b=' weight from  to uint.")]
    public void BadWeightStopsParsingAndKeepsEarlierEntries(string text, string message)
    {
        // Parse is called on an existing table, because FromString would throw without handing
        // back the partly filled one.
        var table = new WeightTable<string>();
        var e = Assert.Throws<FormatException>(() => table.Parse(text, ',', '='));
        Assert.Equal(message, e.Message);
        Assert.Equal(new[] { "a" }, table.keys);
    }

    /// <summary>
    /// The second row is a number too large for an int, and it too surfaces as a FormatException,
    /// with the conversion's own exception inside.
    /// </summary>
    [Theory]
    [InlineData("1=2,q=2", "WeightTable can't parse pair 'q=2' key from q to Int32.")]
    [InlineData("1=2,99999999999", "WeightTable can't parse pair '99999999999' key from 99999999999 to Int32.")]
    public void BadKeyStopsParsingWithTheConversionFailureInside(string text, string message)
    {
        var table = new WeightTable<int>();
        var e = Assert.Throws<FormatException>(() => table.Parse(text, ',', '='));
        Assert.Equal(message, e.Message);
        Assert.NotNull(e.InnerException);
        Assert.Equal(new[] { 1 }, table.keys);
        // The failing pair adds neither key nor weight, so the two lists keep the same length.
        Assert.Equal(new uint[] { 2 }, table.weights);
    }

    [Fact]
    public void IntegerKeysUseDecimalNotation()
    {
        var table = WeightTable<int>.FromString("7=2;-3=5", ';', '=');
        Assert.Equal(new[] { 7, -3 }, table.keys);
        // ToString writes commas and equals signs whatever separators the text was parsed with.
        Assert.Equal("7=2,-3=5", table.ToString());
    }

    [Fact]
    public void ZeroWeightsAreDrawnOnlyWhenNothingElseCan()
    {
        RandomSystem.Seed(7);
        var only = new WeightTable<string>();
        only.Add("lonely", 0);
        Assert.Equal("lonely", only.GetRandom());

        var mixed = new WeightTable<string>();
        mixed.Add("never", 0);
        mixed.Add("always", 5);
        mixed.Add("neverEither", 0);
        // Zero weights on both sides of the weighted key catch a boundary mistake at either end of
        // the draw.
        for (var i = 0; i < 2000; i++) Assert.Equal("always", mixed.GetRandom());

        var allZero = new WeightTable<string>();
        allZero.Add("first", 0);
        allZero.Add("second", 0);
        // When the weights sum to zero the first key is returned instead of the default.
        Assert.Equal("first", allZero.GetRandom());
    }

    [Fact]
    public void EmptyTableGivesDefaultWithoutDrawing()
    {
        RandomSystem.Seed(99);
        // This is the first number after the seed; getting it again after the empty draws proves
        // that they used none of the sequence.
        var expected = RandomSystem.Range(0, 1_000_000);

        RandomSystem.Seed(99);
        Assert.Null(new WeightTable<string>().GetRandom());
        Assert.Equal(0, new WeightTable<int>().GetRandom());
        Assert.Equal(expected, RandomSystem.Range(0, 1_000_000));
    }

    [Fact]
    public void WeightsWhoseSumPassesThirtyTwoBitsStillDrawEveryKey()
    {
        var table = new WeightTable<string>();
        // Three of these sum to 12884901885. Kept in 32 bits the sum would wrap to 4294967293,
        // less than the first weight, so only a would ever be drawn.
        table.Add("a", uint.MaxValue);
        table.Add("b", uint.MaxValue);
        table.Add("c", uint.MaxValue);
        RandomSystem.Seed(5);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (var i = 0; i < 30000; i++) counts[table.GetRandom()!]++;
        // Equal weights should give about 10000 draws each, and the band leaves room for chance.
        Assert.All(counts.Values, c => Assert.InRange(c, 9000, 11000));
    }

    [Fact]
    public void TextFormRoundTrips()
    {
        // The zero weight must be written out, since a bare c would be read back with weight 1.
        var table = WeightTable<string>.FromString("a=3,b=1,c=0");
        Assert.Equal("a=3,b=1,c=0", table.ToString());
        Assert.Equal(table.weights, WeightTable<string>.FromString(table.ToString()).weights);
    }
}
