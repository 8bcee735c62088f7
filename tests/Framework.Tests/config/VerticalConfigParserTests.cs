/*
 * Tests VerticalConfigParser, which reads a table with one setting per line and writes it into the
 * fields of a given object. A line's key names a field, or a Parse method when it ends in List or
 * Struct, and its function cell may name a method that converts the values. Settings offers fields
 * and methods for each outcome. Bad lines are logged and skipped, so the first test compares both
 * the final object and the ordered list of errors.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class VerticalConfigParserTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public VerticalConfigParserTests() => LogSystem.logger = new EngineLogger();

    public void Dispose()
    {
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    public sealed class Settings
    {
        public int speed;
        public float ratio;
        public bool enabled;
        /// <summary>
        /// Starts as true so that the line with "0" has a visible effect.
        /// </summary>
        public bool hidden = true;
        public string? title;
        public List<int>? ids;
        public int posX;
        public int posY;
        /// <summary>
        /// Readonly fields are not offered to the parser: the line for this one is reported as an
        /// unknown property and the 3 stays.
        /// </summary>
        public readonly int fixedValue = 3;
        public static int sideEffects;

        /// <summary>
        /// Named in the function cell of the ids line. The cells from the value column on become
        /// its arguments, so "4,5" gives a list of 4 and 5, while a line with one value is reported
        /// as a wrong argument count.
        /// </summary>
        public List<int> Ints(string a, string b) => [int.Parse(a), int.Parse(b)];

        public int Boom(string a) => throw new InvalidOperationException("boom " + a);

        /// <summary>
        /// Found by putting Parse before the key PosStruct. It returns nothing and sets the fields
        /// itself.
        /// </summary>
        public void ParsePosStruct(string x, string y)
        {
            posX = int.Parse(x);
            posY = int.Parse(y);
        }

        public void ParseBadList(string x) => throw new FormatException("bad list " + x);

        public void ParseBadStruct(string x) => throw new FormatException("bad struct " + x);

        /// <summary>
        /// Its parameter is an object, not a string, so the parser must not accept it. The static
        /// counter would show a call.
        /// </summary>
        public void Touch(object o) => sideEffects++;
    }

    [Fact]
    public void FieldLinesFillTheObjectAndProblemsAreLoggedLineByLine()
    {
        // With the default columns the key is cell 0, the function cell 2 and the value cell 3.
        // The line "short,," has no value cell and is passed over without an error, which is why
        // it has no entry in the list below.
        const string text =
            "# comments before the header do not count\n" +
            "key,note,func,value\n" +
            "speed,the speed,,12\n" +
            "ratio,,,0.5\n" +
            "\n" +
            "# a comment among the fields\n" +
            "enabled,,,yes\n" +
            "hidden,,,0\n" +
            "title,,,Hello #1,ignored\n" +
            "ids,,Ints,4,5\n" +
            "PosStruct,,,7,8\n" +
            "short,,\n" +
            "missing,,,1\n" +
            "fixedValue,,,9\n" +
            "speed,,,fast\n" +
            "ids,,Nothing,1\n" +
            "speed,,Boom,1\n" +
            "ids,,Ints,1\n" +
            "BadList,,,q\n" +
            "BadStruct,,,q\n" +
            "OtherStruct,,,q\n" +
            "speed,,Touch,q\n";
        var target = new Settings();
        var parser = new VerticalConfigParser<Settings>(target, 1, ',');
        parser.LoadString(text);

        // Later lines for speed fail in three ways, and none of them disturbs the 12 set earlier.
        Assert.Equal(12, target.speed);
        Assert.Equal(0.5f, target.ratio);
        Assert.True(target.enabled); // any text but "0" is true
        Assert.False(target.hidden);
        Assert.Equal("Hello #1", target.title);
        Assert.Equal(new[] { 4, 5 }, target.ids);
        Assert.Equal((7, 8), (target.posX, target.posY));
        Assert.Equal(3, target.fixedValue);
        Assert.Equal(0, Settings.sideEffects);

        var errors = log_.errors.ToArray();
        Assert.Equal(10, errors.Length);
        Assert.Equal("[Error]:config struct which not find property missing", errors[0]);
        Assert.Equal("[Error]:config struct which not find property fixedValue", errors[1]);
        Assert.Equal("[Error]:converter filed speed from value fast failed! detail:The input string 'fast' was not in a correct format.", errors[2]);
        Assert.Equal("[Error]:ConvertWithFunc failed! not find parse function Nothing with key ids", errors[3]);
        Assert.Equal("[Error]:converter filed speed from func Boom failed! detail:boom 1", errors[4]);
        Assert.Equal("[Error]:converter filed ids from func Ints failed! detail:Ints does not take 1 text argument(s)", errors[5]);
        // A failing List method is logged with the exception's message only, while a failing
        // Struct method is logged with type and stack trace, hence StartsWith on the next line.
        Assert.Equal("[Error]:invoke ParseBadList failed! row:BadList,,,q\nbad list q", errors[6]);
        Assert.StartsWith("[Error]:invoke ParseBadStruct failed! row:BadStruct,,,q\nSystem.FormatException: bad struct q\n   at ", errors[7]);
        Assert.Equal("[Error]:struct which not find parser ParseOtherStruct", errors[8]);
        // A method taking something other than texts is not a line function.
        Assert.Equal("[Error]:ConvertWithFunc failed! not find parse function Touch with key speed", errors[9]);
    }

    [Fact]
    public void IgnoredLinesCountOnlyNonCommentLinesAndClearKeepsTheCount()
    {
        var target = new Settings();
        var parser = new VerticalConfigParser<Settings>(target, 2, ';');
        // The arguments are the key, function and value columns. In ";speed;7" cell 0 is the empty
        // function, cell 1 the key and cell 2 the value.
        parser.SetColumn(1, 0, 2);
        parser.LoadString("#x\nheader\n#y\nspeed;;5\n;speed;7\n");
        // "speed;;5" was the second counted line, so ignored; the function column is 0 here.
        Assert.Equal(7, target.speed);

        // The two ignored lines were used up by the first load. If Clear reset that count, the
        // single line loaded next would be ignored and speed would stay 7.
        parser.Clear();
        parser.LoadString(";speed;9");
        Assert.Equal(9, target.speed);
        log_.AssertClean();
    }
}
