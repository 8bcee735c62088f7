/*
 * Checks the cell and parameter parsers of ConfigUtils, the separator lookup in Config, and
 * FormatMaper, which reads marked blocks from a file. Most tests call a static helper directly and
 * compare its result. The helpers treat bad input differently: some throw, some log and return a
 * default or a partial value, and some skip the piece silently, so the tests also check log_ where
 * that matters. The logger is static, hence it is installed in the constructor and replaced in
 * Dispose.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class ConfigUtilsTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public ConfigUtilsTests() => LogSystem.logger = new EngineLogger();

    public void Dispose()
    {
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    /// <summary>
    /// A range includes both ends, a reversed one such as "5-3" gives nothing, and a third number
    /// as in "1-3-9" is ignored. A leading minus is a sign, so "-7" is one number. The range ending
    /// at 2147483647 guards the loop: stepping past int.MaxValue would wrap around and never end.
    /// </summary>
    [Theory]
    [InlineData("1*3-5*-2", '*', '-', new[] { 1, 3, 4, 5, -2 })]
    [InlineData("5-3", '*', '-', new int[0])]
    [InlineData("-7", '*', '-', new[] { -7 })]
    [InlineData("1-3-9", '*', '-', new[] { 1, 2, 3 })]
    [InlineData("2147483646-2147483647", '*', '-', new[] { 2147483646, 2147483647 })]
    [InlineData("1,4~6", ',', '~', new[] { 1, 4, 5, 6 })]
    [InlineData("", '*', '-', new int[0])]
    public void SerialIntListExpandsRanges(string text, char sep, char mark, int[] expected) =>
        Assert.Equal(expected, ConfigUtils.ParseSerialIntList(text, sep, mark));

    /// <summary>
    /// Empty text gives an empty list even when empty entries are kept, while a lone "," gives two
    /// of them.
    /// </summary>
    [Theory]
    [InlineData("a,,b", true, new[] { "a", "b" })]
    [InlineData("a,,b", false, new[] { "a", "", "b" })]
    [InlineData(",", false, new[] { "", "" })]
    [InlineData("", false, new string[0])]
    public void StringListKeepsOrLeavesOutEmptyEntries(string text, bool skip, string[] expected) =>
        Assert.Equal(expected, ConfigUtils.ParseStringList(text, ',', skip));

    /// <summary>
    /// The parameters are split at "-" as in a settings cell, so ",-" passes an empty flag, which
    /// counts as false just like a missing one; letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData(",-true", "a,,b", new[] { "a", "b" })]
    [InlineData(",-TRUE", "a,,b", new[] { "a", "b" })]
    [InlineData(",-", "a,,b", new[] { "a", "", "b" })]
    [InlineData(",", "a,,b", new[] { "a", "", "b" })]
    public void StringListParseFunctionReadsItsFlag(string parms, string text, string[] expected) =>
        Assert.Equal(expected, new Config().ParseStringList(text, [.. parms.Split('-')]));

    [Fact]
    public void StringListFlagOtherThanTrueOrFalseFails() =>
        Assert.Throws<FormatException>(() => new Config().ParseStringList("a", [",", "yes"]));

    [Fact]
    public void MapSkipsIncompleteEntriesAndRefusesRepeatedKeys()
    {
        // "=2" has no key and "b" has no separator, so both are left out, but "c=" is complete
        // with an empty value.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["c"] = "" }, ConfigUtils.ParseMapVariables("a=1,=2,b,c="));
        var e = Assert.Throws<FormatException>(() => ConfigUtils.ParseMapVariables("a=1,a=2"));
        Assert.Equal("ParseMapVariables duplicate key 'a' in 'a=1,a=2'", e.Message);
    }

    /// <summary>
    /// A fourth component is ignored, and too few components give the zero vector without a log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("1,2,3,4", 1f, 2f, 3f)]
    [InlineData("1,2", 0f, 0f, 0f)]
    [InlineData("-1.5,0.25,1e2", -1.5f, 0.25f, 100f)]
    public void Vector3ReadsThreeComponents(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), ConfigUtils.ParseVector3(text, ','));
        log_.AssertClean();
    }

    [Fact]
    public void Vector3WithABadComponentLogsAndKeepsWhatWasRead()
    {
        // Components are read from left to right and reading stops at the bad one: X keeps 1, and
        // the valid "3" behind it is never used.
        Assert.Equal(new Vector3(1, 0, 0), ConfigUtils.ParseVector3("1,x,3", ','));
        Assert.Equal(new[] { "[Error]:ParseVector3 failed on '1,x,3': 'x' is not a number" }, log_.errors);
        // By default "&" separates the vectors and "*" their components.
        Assert.Equal(new List<Vector3> { new(1, 2, 3), new(4, 5, 6) }, ConfigUtils.ParseVector3List("1*2*3&4*5*6"));
        Assert.Empty(ConfigUtils.ParseVector3List(""));
    }

    [Fact]
    public void Vector2ReadsTwoComponentsOrFails()
    {
        Assert.Equal(new Vector2(1.5f, -2), ConfigUtils.ParseVector2("1.5*-2"));
        // Too few components give zero as with Vector3, but a component that is not a number
        // throws instead of being logged.
        Assert.Equal(Vector2.Zero, ConfigUtils.ParseVector2("1"));
        Assert.Throws<FormatException>(() => ConfigUtils.ParseVector2("1*x"));
    }

    [Fact]
    public void ParamMapLookupsFallBackToDefaultsAndLogBadNumbers()
    {
        var map = new Dictionary<string, string> { ["n"] = "12", ["f"] = "2.5", ["bad"] = "x", ["s"] = "text", ["asset"] = "ui/shop*Panel" };
        Assert.Equal("text", ConfigUtils.GetStringFromParmMap(map, "s"));
        Assert.Equal("dflt", ConfigUtils.GetStringFromParmMap(map, "none", "dflt"));
        Assert.Equal(12, ConfigUtils.GetIntFromParmMap(map, "n"));
        Assert.Equal(5, ConfigUtils.GetIntFromParmMap(map, "none", 5));
        Assert.Equal(2.5f, ConfigUtils.GetFloatFromParmMap(map, "f"));
        Assert.Equal(0.5f, ConfigUtils.GetFloatFromParmMap(map, "none", 0.5f));
        log_.AssertClean();

        // A value that is present but unreadable gives the caller's default like a missing key,
        // but is logged as well.
        Assert.Equal(7, ConfigUtils.GetIntFromParmMap(map, "bad", 7));
        Assert.Equal(1f, ConfigUtils.GetFloatFromParmMap(map, "bad", 1f));
        Assert.Equal(new[] { "parse params map key bad value x to int failed!", "parse params map key bad value x to float failed!" }, log_.errors);

        var asset = ConfigUtils.GetABAssetFromParmMap(map, "asset");
        Assert.Equal(("ui/shop", "Panel"), (asset.ab, asset.assetName));
        Assert.True(ConfigUtils.GetABAssetFromParmMap(map, "none").IsEmpty());
    }

    /// <summary>
    /// The attributes start with an added value of 3 and a percentage of 0.05. A plain number
    /// replaces only the value, "15%" replaces only the percentage with 0.15, and a missing key
    /// sets both to 0.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", 12, 0.05f)]
    [InlineData("15%", 3, 0.15f)]
    [InlineData(null, 0, 0f)]
    public void AttributesTakeAValueOrAPercentage(string? text, int addValue, float addPercent)
    {
        var map = text is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["atk"] = text };
        var i = new IntAttribute(100);
        i.SetAddValue(3);
        i.SetAddPercent(0.05f);
        ConfigUtils.FillIntAttrFromParamMap(map, "atk", i);
        // The integer attribute's percentage is compared with a tolerance; the float attribute
        // below must match exactly.
        Assert.Equal((addValue, addPercent), (i.addValue, i.addPercent), new ApproxPair());
        var f = new FloatAttribute(1f);
        f.SetAddValue(3f);
        f.SetAddPercent(0.05f);
        ConfigUtils.FillFloatAttrFromParamMap(map, "atk", f);
        Assert.Equal(((float)addValue, addPercent), (f.addValue, f.addPercent));
        // A key whose text is blank is an error, unlike a missing key.
        Assert.Throws<FormatException>(() => ConfigUtils.FillIntAttrFromParamMap(new() { ["atk"] = " " }, "atk", i));
    }

    /// <summary>
    /// Compares the integers exactly and the floats to within 0.0001. The hash uses the integer
    /// alone, because two pairs that count as equal may hold different floats.
    /// </summary>
    private sealed class ApproxPair : IEqualityComparer<(int, float)>
    {
        public bool Equals((int, float) a, (int, float) b) => a.Item1 == b.Item1 && Math.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((int, float) obj) => obj.Item1;
    }

    private sealed class Item
    {
    }

    /// <summary>
    /// An item is created only when the index equals the list's count, the index is below the limit
    /// and isCanNew is set.
    /// </summary>
    [Fact]
    public void GetOrNewListItemCreatesOnlyAtTheEnd()
    {
        var list = new List<Item>();
        var first = ConfigUtils.GetOrNewListItem(list, 0, 4, isCanNew: true);
        Assert.NotNull(first);
        Assert.Same(first, ConfigUtils.GetOrNewListItem(list, 0, 4));
        // Index 4 reaches the limit of 4, which gives null quietly, although the list has just one
        // item.
        Assert.Null(ConfigUtils.GetOrNewListItem(list, 4, 4, isCanNew: true));
        log_.AssertClean();

        // Index 2 would leave a gap after the single item, so it throws even with isCanNew; index
        // 1 would be the next free place, but creation is off there.
        Assert.Throws<ArgumentOutOfRangeException>(() => ConfigUtils.GetOrNewListItem(list, 2, 4, isCanNew: true));
        Assert.Throws<ArgumentOutOfRangeException>(() => ConfigUtils.GetOrNewListItem(list, 1, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => ConfigUtils.GetOrNewListItem(list, -1, 4));
        Assert.Equal(new[]
        {
            "[Error]:GetOrNewListItem index 2 out of range, count 1",
            "[Error]:GetOrNewListItem index 1 out of range, count 1",
            "[Error]:GetOrNewListItem index -1 out of range, count 1",
        }, log_.errors);
        // The refused calls added nothing.
        Assert.Single(list);
    }

    /// <summary>
    /// The index picks a character within the first parameter: ";:" at 1 gives ":", and the second
    /// parameter "x" is not looked at. The default "*" covers a null or empty list, an empty
    /// parameter and an index past its end.
    /// </summary>
    [Theory]
    [InlineData(null, 0, '*')]
    [InlineData(new string[0], 0, '*')]
    [InlineData(new[] { "" }, 0, '*')]
    [InlineData(new[] { ";" }, 0, ';')]
    [InlineData(new[] { ";" }, 1, '*')]
    [InlineData(new[] { ";:", "x" }, 1, ':')]
    public void SplitterComesFromTheFirstParameter(string[]? parms, int index, char expected) =>
        Assert.Equal(expected, Config.GetSplitter(parms?.ToList(), '*', index));

    [Fact]
    public void FormatMaperCollectsBlocksBetweenKeyOccurrences()
    {
        using var dir = new TempDir();
        // A block is the text between two occurrences of the same key, on one line or across
        // several; text outside such a pair, like "head" or " dropped", is not kept.
        var file = dir.Write("format.txt", "head\nx <A> one\ntwo <A> dropped\n<B>inline<B> tail\n<A>again<A>\n");
        var mapper = new FormatMaper();
        mapper.AddKey("<A>");
        mapper.AddKey("<B>");
        mapper.AddKey("<C>");
        // Adding a key again has no effect, which is why the mapper holds three entries at the
        // end.
        mapper.AddKey("<A>");
        mapper.ReadFormator(file);
        // The second <A> block replaces the first one; a key that never appears keeps its empty text.
        Assert.Equal("again", mapper.Get("<A>"));
        Assert.Equal("inline", mapper.Get("<B>"));
        Assert.Equal("", mapper.Get("<C>"));
        // A key that was never added gives null, which differs from the empty text of an added key
        // that was not found.
        Assert.Null(mapper.Get("<D>"));
        Assert.Equal(3, mapper.mapper.Count);

        var single = new FormatMaper();
        single.AddKey("@@");
        single.ReadFormator(dir.Write("multi.txt", "@@ line one\nline two\nend @@ rest"));
        // Spaces and line breaks inside a block are kept as they are, and the text after the
        // closing key is dropped.
        Assert.Equal(" line one\nline two\nend ", single.Get("@@"));
    }
}
