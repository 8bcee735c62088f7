/*
 * Checks ConfigParser on table texts built in memory: a names row, a settings row, then data rows
 * that become Config objects keyed by ID. Good tables go through Parse and bad ones through
 * ReadError, which returns the exception's message for comparison. Unlike ConfigLoader, LoadString
 * throws on a bad table, and rows read before the failure stay in the parser. The logger, the
 * current culture and FuncRow.dangerCalls are shared static state, so the constructor and Dispose
 * set or restore them around a test.
 */
using System.Globalization;
using engine;
using ostrum;
using testkit;
using Xunit;
using static tests.ConfigTestText;

namespace tests;

/// <summary>
/// Row and column numbers in the expected messages start at 0: the names row is row 0, the settings
/// row is row 1 and the first data row is row 2.
/// </summary>
public sealed class ConfigParserTests : IDisposable
{
    private readonly LogCapture log_ = new();
    /// <summary>
    /// Read when the test object is created, before a test can switch the culture, so Dispose can
    /// put it back.
    /// </summary>
    private readonly CultureInfo saved_culture_ = CultureInfo.CurrentCulture;

    public ConfigParserTests()
    {
        LogSystem.logger = new EngineLogger();
        // The counter is static and would otherwise carry calls over from an earlier test.
        FuncRow.dangerCalls = 0;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = saved_culture_;
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    /// <summary>
    /// Lets a parse exception through, so a table expected to load fails the test at once.
    /// </summary>
    private static ConfigParser<T> Parse<T>(string text) where T : Config, new()
    {
        var p = new ConfigParser<T>();
        p.LoadString(text);
        return p;
    }

    /// <summary>
    /// Pass a parser to inspect the rows it kept after the failure; without one a new parser is
    /// used and dropped. ThrowsAny accepts any exception type, so callers check the message.
    /// </summary>
    private static string ReadError<T>(string text, ConfigParser<T>? parser = null) where T : Config, new()
    {
        parser ??= new ConfigParser<T>();
        return Assert.ThrowsAny<Exception>(() => parser.LoadString(text)).Message;
    }

    [Fact]
    public void RepeatedTextCellsShareOneStringWhileEveryRowKeepsItsOwnValue()
    {
        // KeyName repeats four short values (and one long one, one row leaves it empty); Text differs on every row.
        var longKey = new string('x', 100);
        var sb = new System.Text.StringBuilder("ID\tKeyName\tText\n\t\t\n");
        // Row 500 must be tested first, because 500 is also a multiple of 10 and would otherwise
        // get the long key.
        for (var i = 1; i <= 2000; i++)
            sb.Append(i).Append('\t').Append(i == 500 ? "" : i % 10 == 0 ? longKey : "k" + i % 4).Append("\ttext ").Append(i).Append('\n');
        var rows = Parse<KeyTextRow>(sb.ToString()).GetDatas();
        Assert.Equal(2000, rows.Count);
        for (var i = 1; i <= 2000; i++)
        {
            Assert.Equal("text " + i, rows[i].Text);
            // An empty text cell reads as null, not as an empty string.
            Assert.Equal(i == 500 ? null : i % 10 == 0 ? longKey : "k" + i % 4, rows[i].KeyName);
        }
        // Same compares references: 1 and 1997 both leave remainder 1 when divided by 4, so both
        // rows hold "k1" and must share one string object.
        Assert.Same(rows[1].KeyName, rows[1997].KeyName);
        Assert.Same(rows[2].KeyName, rows[6].KeyName);
    }

    [Fact]
    public void EveryPlainFieldTypeConvertsWithTheInvariantCultureEverywhere()
    {
        // A machine whose culture writes "1,5" must still read "1.5" as one and a half.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // The integer cells sit at the limits of their types, so a conversion through a narrower
        // type would overflow or change the value.
        var text = Rows(
            ["ID", "U8", "I8", "I16", "U16", "I32", "U32", "I64", "U64", "F32", "F64", "Dec", "Ch", "Flag", "Text", "When", "Span"],
            ["", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", ""],
            ["7", "255", "-128", "-32768", "65535", "-2147483648", "4294967295", "-9223372036854775808", "18446744073709551615",
                "1.5", "-2.25e3", "12.345", "x", "TRUE", " a #b ", "2024-02-29 13:45:10", "1.02:03:04"]);
        var row = Parse<PlainRow>(text).GetData(7)!;
        Assert.Equal(byte.MaxValue, row.U8);
        Assert.Equal(sbyte.MinValue, row.I8);
        Assert.Equal(short.MinValue, row.I16);
        Assert.Equal(ushort.MaxValue, row.U16);
        Assert.Equal(int.MinValue, row.I32);
        Assert.Equal(uint.MaxValue, row.U32);
        Assert.Equal(long.MinValue, row.I64);
        Assert.Equal(ulong.MaxValue, row.U64);
        Assert.Equal(1.5f, row.F32);
        Assert.Equal(-2250.0, row.F64);
        Assert.Equal(12.345m, row.Dec);
        Assert.Equal('x', row.Ch);
        Assert.True(row.Flag);
        Assert.Equal(" a #b ", row.Text); // cells are never trimmed; "#" inside a line is text
        Assert.Equal(new DateTime(2024, 2, 29, 13, 45, 10), row.When);
        Assert.Equal(new TimeSpan(1, 2, 3, 4), row.Span);
        log_.AssertClean();
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("0", false)]
    [InlineData("False", false)]
    public void BooleanCellsAcceptDigitsAndWords(string cell, bool expected)
    {
        var row = Parse<PlainRow>(Rows(["ID", "Flag"], ["", ""], ["1", cell])).GetData(1)!;
        Assert.Equal(expected, row.Flag);
    }

    /// <summary>
    /// Each bad cell keeps its own inner exception: wrong form, out of range, or a field type
    /// without a converter. "1,5" is refused for a float rather than read as 15 with a group
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("Flag", "yes", "System.FormatException")]
    [InlineData("I32", "1.5", "System.FormatException")]
    [InlineData("U8", "256", "System.OverflowException")]
    [InlineData("U32", "-1", "System.OverflowException")]
    [InlineData("F32", "1,5", "System.FormatException")]
    [InlineData("Ch", "ab", "System.FormatException")]
    [InlineData("NoParser", "1*2", "System.NotSupportedException")]
    public void BadCellFailsTheRowWithColumnAndRow(string column, string cell, string inner)
    {
        var parser = new ConfigParser<PlainRow>();
        var message = ReadError(Rows(["ID", column], ["", ""], ["1", ""], ["2", cell]), parser);
        // The bad cell is in the second data row, so it is row 3, and in the second column, so it
        // is column 1.
        Assert.StartsWith($"convert filed {column} from value {cell} failed! row:3 col: 1 \n{inner}: ", message);
        // The row read before the failing one stays.
        Assert.Equal(new[] { 1 }, parser.GetDatas().Keys);
    }

    [Fact]
    public void EmptyPlainCellLeavesTheFieldAtItsDefault()
    {
        // NoParser is a list, for which plain cells have no converter; an empty cell passes
        // because it is never converted.
        var row = Parse<PlainRow>(Rows(["ID", "I32", "Text", "NoParser"], ["", "", "", ""], ["3", "", "", ""])).GetData(3)!;
        Assert.Equal(0, row.I32);
        Assert.Null(row.Text);
        Assert.Null(row.NoParser);
    }

    [Fact]
    public void ParseFunctionsTakeTheirSeparatorsFromTheFirstParameter()
    {
        // In a settings cell "&" separates the entries and "-" separates the function name from
        // its parameters. "ParseMapVariables-;:" therefore passes one parameter, ";:", whose first
        // character splits the entries and whose second splits key from value. Text before the
        // first "&", such as "list", is only a note.
        var text = Rows(
            ["ID", "Ints", "Serial", "Floats", "Strs", "Map", "Asset", "IntWeights", "StrWeights", "Upper"],
            ["", "list&ParseFunc=ParseIntList", "&ParseFunc=ParseSerialIntList", "&ParseFunc=ParseFloatList-;", "&ParseFunc=ParseStringList-,-true",
                "x&ParseFunc=ParseMapVariables-;:", "&ParseFunc=ParseABAsset", "&ParseFunc=ParseIntWeightTable", "&ParseFunc=ParseStringWeightTable-;:",
                "&ParseFunc=ToUpperText-p1--p3&note=free"],
            ["1", "1*-2*3", "1*3-5*-2", "1.5;-2", "a,,b", "a:1;b:2:3;:skip;c", "ui/shop*Panel", "1=3,2", "a:2;b", "abc"],
            ["2", "", "", "", "", "", "", "", "", ""]);
        var parser = Parse<FuncRow>(text);
        var r = parser.GetData(1)!;
        Assert.Equal(new[] { 1, -2, 3 }, r.Ints);
        // "3-5" expands to 3, 4, 5, while the minus that opens "-2" is a sign.
        Assert.Equal(new[] { 1, 3, 4, 5, -2 }, r.Serial);
        Assert.Equal(new[] { 1.5f, -2f }, r.Floats);
        // The second parameter, "true", drops the empty entry between the two commas.
        Assert.Equal(new[] { "a", "b" }, r.Strs);
        // "b:2:3" keeps only "2", ":skip" has no key and "c" has no value, so two entries remain.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, r.Map);
        Assert.Equal(("ui/shop", "Panel"), (r.Asset!.ab, r.Asset.assetName));
        Assert.Equal(new[] { 1, 2 }, r.IntWeights!.keys);
        // A piece without a weight counts as 1: "1=3,2" gives the weights 3 and 1.
        Assert.Equal(new uint[] { 3, 1 }, r.IntWeights.weights);
        Assert.Equal(new[] { "a", "b" }, r.StrWeights!.keys);
        Assert.Equal(new uint[] { 2, 1 }, r.StrWeights.weights);
        // "p1--p3" splits into "p1", an empty string and "p3", which ToUpperText joins with "|"
        // behind the upper-cased cell.
        Assert.Equal("ABCp1||p3", r.Upper); // empty parameters are kept, in order

        // A parse function runs on an empty cell too: empty lists and tables, not absent ones.
        var e = parser.GetData(2)!;
        Assert.Empty(e.Ints!);
        Assert.Empty(e.Serial!);
        Assert.Empty(e.Floats!);
        Assert.Empty(e.Strs!);
        Assert.Empty(e.Map!);
        Assert.Equal(0, e.IntWeights!.count);
        Assert.Equal(0, e.StrWeights!.count);
        // The asset-reference parser has no empty form: it logs and gives an empty reference.
        Assert.True(e.Asset!.IsEmpty());
        Assert.Equal(new[] { "[Error]:'' can't parse to ABAsset with spliter '*'" }, log_.errors);

        var heads = parser.GetHeads();
        Assert.Equal(10, heads.Count);
        Assert.True(heads[9].hasParseFunc);
        // Settings other than ParseFunc are kept in the map as well, in the order written.
        Assert.Equal(new[] { "ParseFunc", "note" }, heads[9].specialMap.Keys);
        Assert.False(heads[0].hasParseFunc);
    }

    /// <summary>
    /// The empty piece in "1**2" is an error here, not skipped.
    /// </summary>
    [Theory]
    [InlineData("1**2", "System.FormatException")]
    [InlineData("1*x", "System.FormatException")]
    public void ListPieceThatDoesNotParseFailsTheRow(string cell, string inner)
    {
        var message = ReadError<FuncRow>(Rows(["ID", "Ints"], ["", "&ParseFunc=ParseIntList"], ["1", cell]));
        Assert.StartsWith($"convert filed Ints from value {cell} failed! row:2 col: 1 \n{inner}", message);
    }

    /// <summary>
    /// Besides unknown names, the refused cases are a static field used as a column, a void method,
    /// one with a single parameter, a non-public one, one whose return type does not fit the field
    /// (ParseIntList on the string Upper), an inherited method of another shape, and a ParseFunc
    /// given twice. A settings row with more cells than the names row is refused too.
    /// </summary>
    [Theory]
    [InlineData("ID\tNumber\tUpper", "\t\t\t", "the settings row of FuncRow has 4 cells but the names row has 3")]
    [InlineData("ID\tNope", "\t", "config struct which not find property Nope")]
    [InlineData("ID\tdangerCalls", "\t", "config struct which not find property dangerCalls")]
    [InlineData("ID\tInts", "\tx&ParseFunc=ParseNothing", "struct FuncRow not find parser ParseNothing")]
    [InlineData("ID\tUpper", "\t&ParseFunc=Danger", "struct FuncRow not find parser Danger")]
    [InlineData("ID\tNumber", "\t&ParseFunc=DangerOneArg", "struct FuncRow not find parser DangerOneArg")]
    [InlineData("ID\tUpper", "\t&ParseFunc=Hidden", "struct FuncRow not find parser Hidden")]
    [InlineData("ID\tUpper", "\t&ParseFunc=ParseIntList", "struct FuncRow not find parser ParseIntList")]
    [InlineData("ID\tUpper", "\t&ParseFunc=ToString", "struct FuncRow not find parser ToString")]
    [InlineData("ID\tInts", "\ta&ParseFunc=ParseIntList&x=1&ParseFunc=ParseIntList", "ParseSpecialMap duplicate value: ParseFunc")]
    public void BadHeaderFailsTheTableBeforeAnyRow(string names, string settings, string expected)
    {
        var parser = new ConfigParser<FuncRow>();
        Assert.Equal(expected, ReadError(names + "\n" + settings + "\n1\t2\t3", parser));
        Assert.Empty(parser.GetDatas());
        // A method of the wrong shape is refused, never invoked.
        Assert.Equal(0, FuncRow.dangerCalls);
    }

    /// <summary>
    /// The last case is all fragments: empty entries, an entry without a key, and a ParseFunc
    /// without "=", which does not count as declaring a function.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("free text only")]
    [InlineData("a&&=x&ParseFunc&=&k=v=w")]
    public void SettingsWithoutAParseFunctionGivePlainColumns(string settings)
    {
        var parser = Parse<FuncRow>(Rows(["ID", "Number"], ["", settings], ["4", "42"]));
        Assert.Equal(42, parser.GetData(4)!.Number);
        Assert.False(parser.GetHeads()[1].hasParseFunc);
    }

    [Fact]
    public void DuplicateIdFailsAtTheSecondRowAndKeepsTheFirst()
    {
        var parser = new ConfigParser<KeyTextRow>();
        var message = ReadError(Rows(["ID", "KeyName"], ["", ""], ["1", "first"], ["2", "two"], ["1", "again"]), parser);
        // Names and settings take rows 0 and 1, so the third data row is row 4; the message ends
        // with the row's raw text.
        Assert.Equal("duplicate config id 1 in KeyTextRow at row:4 line:1\tagain", message);
        Assert.Equal("first", parser.GetData(1)!.KeyName);
        Assert.Equal(new[] { 1, 2 }, parser.GetDatas().Keys);
    }

    [Fact]
    public void TableWithoutIdColumnHoldsOneRecord()
    {
        // Without an ID column the ID stays 0 for all rows, so the first row is stored under 0 and
        // the second collides with it.
        var message = ReadError<KeyTextRow>(Rows(["KeyName"], [""], ["a"], ["b"]));
        Assert.StartsWith("duplicate config id 0 ", message);
    }

    [Fact]
    public void CommentsAreNotCountedAndEmptyLinesAre()
    {
        // Comment lines anywhere, CR LF and lone CR line ends; the row numbers in errors count only non-comment lines.
        const string text = "\uFEFF# a table\r\nID\tKeyName\n# between the header rows\rnote\t\r\n1\ta\n#2\tskipped\n3\tc#d\n\n4\td";
        var parser = new ConfigParser<KeyTextRow>();
        var message = ReadError(text, parser);
        // Counted are the names row 0, the settings row 1, ID 1 at row 2, ID 3 at row 3 and the
        // empty line at row 4. An empty line is a row with one empty cell: column 0 passes as an
        // empty ID, and column 1 is the first one missing. Reading stops there, so ID 4 is never
        // stored.
        Assert.StartsWith("convert filed KeyName from value  failed! row:4 col: 1 \nSystem.IO.InvalidDataException: the row has 1 cells but the table has 2 columns", message);
        Assert.Equal(new[] { 1, 3 }, parser.GetDatas().Keys);
        Assert.Equal("c#d", parser.GetData(3)!.KeyName);
    }

    [Fact]
    public void EmptyLineBetweenHeaderRowsBecomesTheSettingsRow()
    {
        // A settings row with fewer cells than the names row is accepted at first, unlike one with
        // more; the failure shows only when a data row reaches the unprepared column.
        var message = ReadError<KeyTextRow>("ID\tKeyName\n\n\t\n1\ta");
        // The empty line set up only column 0; the old settings row is now data and fails on column 1.
        Assert.StartsWith("convert filed KeyName from value  failed! row:2 col: 1 \nSystem.InvalidOperationException: Parse Field KeyName failed,  not init success yet.", message);
    }

    [Fact]
    public void ShortRowFailsOnItsFirstMissingCellAndExtraCellsAreIgnored()
    {
        var parser = new ConfigParser<KeyTextRow>();
        // The first data row has two cells too many and loads; the second lacks its third cell,
        // hence row 3, column 2 and an empty value in the message.
        var message = ReadError(Rows(["ID", "KeyName", "Text"], ["", "", ""], ["1", "a", "x", "extra", "more"], ["2", "b"]), parser);
        Assert.StartsWith("convert filed Text from value  failed! row:3 col: 2 \n", message);
        Assert.Equal("x", parser.GetData(1)!.Text);
    }

    [Fact]
    public void MissingIdLogsTheTypeAndReturnsNull()
    {
        var parser = Parse<KeyTextRow>(KeyTextTable(2));
        Assert.Null(parser.GetData(7));
        // The log names the row type with its namespace, which tells tables apart when only an ID
        // is known.
        Assert.Equal(new[] { "[Error]:not find config tests.KeyTextRow id:7" }, log_.errors);
    }

    [Fact]
    public void ClearThenRereadGivesTheSameRegistryInFileOrder()
    {
        // The IDs are out of order on purpose: the registry must follow the file, not sort by ID.
        var text = Rows(["ID", "KeyName"], ["", ""], ["5", "e"], ["3", "c"], ["9", "i"]);
        var parser = Parse<KeyTextRow>(text);
        // Clear must also restart the line count, or the names row of the second read would be
        // converted as data.
        parser.Clear();
        Assert.Empty(parser.GetDatas());
        Assert.Empty(parser.GetHeads());
        parser.LoadString(text);
        Assert.Equal(new[] { 5, 3, 9 }, parser.GetDatas().Keys);
        Assert.Equal(new[] { "e", "c", "i" }, parser.GetDatas().Values.Select(v => v.KeyName));
    }

    [Fact]
    public void OtherSeparatorSplitsTheCells()
    {
        var parser = new ConfigParser<KeyTextRow>();
        // The separator has to be set before the text is loaded; the tab inside the last cell is
        // then ordinary text.
        parser.set_spliter(',');
        parser.LoadString("ID,KeyName,Text\n,,\n1,a,has\ttab");
        Assert.Equal("has\ttab", parser.GetData(1)!.Text);
    }

    /// <summary>
    /// Records the lines it is given and returns a text that is no valid row, so a parser that used
    /// the return value would fail the test.
    /// </summary>
    private sealed class CountingHandler : LineHandler
    {
        public readonly List<string> lines = new();
        public int completions;
        public override string HandleLine(string line)
        {
            lines.Add(line);
            return "ignored";
        }
        public override void OnReadComplete() => completions++;
    }

    /// <summary>
    /// Records the IDs in the order OnAddData is called, and counts how often the parse is reported
    /// complete.
    /// </summary>
    private sealed class HookedParser : ConfigParser<KeyTextRow>
    {
        public readonly List<int> added = new();
        public int completions;
        protected override void OnAddData(int id, KeyTextRow data) => added.Add(id);
        public override void OnParseComplete() => completions++;
    }

    [Fact]
    public void LineHandlerSeesEveryLineAndHooksRunPerRecordAndOnce()
    {
        var handler = new CountingHandler();
        var parser = new HookedParser();
        parser.SetLineHandler(handler);
        parser.LoadString("#c\nID\tKeyName\n\t\n2\tb\n1\ta\n");
        // The handler gets the comment line too, although the parser skips it, and the final line
        // break does not produce a sixth, empty line.
        Assert.Equal(new[] { "#c", "ID\tKeyName", "\t", "2\tb", "1\ta" }, handler.lines);
        Assert.Equal(1, handler.completions);
        Assert.Equal(new[] { 2, 1 }, parser.added);
        Assert.Equal(1, parser.completions);

        // Without a strategy every line is ignored after the hook.
        var quiet = new ConfigParser<KeyTextRow>();
        // A null strategy is allowed: lines still reach the handler but create no records.
        quiet.set_parse_strategy(null);
        quiet.SetLineHandler(handler);
        quiet.LoadString("anything\tat all\n1\t2");
        Assert.Empty(quiet.GetDatas());
        // The handler is shared by both parsers: five lines from the first text plus two from this
        // one.
        Assert.Equal(7, handler.lines.Count);
    }

    [Fact]
    public void LoadReadsAFileWithAByteOrderMarkAndSharesIt()
    {
        using var dir = new TempDir();
        // The first three bytes are the UTF-8 byte order mark, which must not become part of the
        // "ID" heading.
        var path = dir.Write("Texts.txt", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("ID\tText\r\n\t\r\n1\t中文")]);
        // Keeps a writable handle open during the load. On Windows, opening the file without
        // allowing other writers would fail here.
        using var writer = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        var parser = new ConfigParser<KeyTextRow>();
        parser.Load(path);
        Assert.Equal("中文", parser.GetData(1)!.Text);
    }

    /// <summary>
    /// Only the last dot after the last slash starts the ending: "c.d.txt" gives "c.d", and the dot
    /// in "dir.x" belongs to the folder.
    /// </summary>
    [Theory]
    [InlineData("Assets/Config/AudioConfig.txt", "AudioConfig")]
    [InlineData("a.b/c.d.txt", "c.d")]
    [InlineData("plain", "plain")]
    [InlineData("dir.x/name", "name")]
    public void TableNameIsTheFileNameWithoutEnding(string path, string expected) =>
        Assert.Equal(expected, ConfigParser<KeyTextRow>.ParseTableName(path));
}
