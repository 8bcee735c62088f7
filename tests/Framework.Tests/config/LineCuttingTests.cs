/*
 * Loads the same table text through a plain ConfigParser, through one with a line handler
 * attached, and through ConfigTable.Parse, and requires them to agree. StringReader supplies the
 * expected lines. A last test overrides the parser's line steps and checks that the overrides take
 * effect on the rows.
 */
using ostrum;
using Xunit;

namespace tests;

/// <summary>Tables are read as slices of their text; the lines and records must be those a line reader gives.</summary>
public sealed class LineCuttingTests
{
    private sealed class SeenLines : LineHandler
    {
        public readonly List<string> lines = new();
        public override string HandleLine(string line)
        {
            lines.Add(line);
            return line;
        }
    }

    private static List<string> ReaderLines(string text)
    {
        var lines = new List<string>();
        // StringReader would keep a leading byte order mark as part of the first line, so it is
        // cut off before the comparison.
        using var reader = new StringReader(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine()) lines.Add(line);
        return lines;
    }

    private static string Records(ConfigParser<KeyTextRow> p) =>
        string.Join("|", p.GetDatas().Values.Select(r => $"{r.ID}={r.KeyName}/{r.Text}"));

    /// <summary>
    /// The cases cover LF, CRLF, lone CR, a byte order mark with comment lines, and mixed breaks
    /// with no final one.
    /// </summary>
    [Theory]
    [InlineData("ID\tKeyName\tText\n\t\t\n1\ta\tx\n2\tb\ty")]
    [InlineData("ID\tKeyName\tText\r\n\t\t\r\n1\ta\tx\r\n2\tb\ty\r\n")]
    [InlineData("ID\tKeyName\tText\r\t\t\r1\ta\tx\r2\tb\ty\r")]
    [InlineData("\uFEFFID\tKeyName\tText\n#note\n\t\t\n#1\tz\tz\n1\ta\t\n#\r\n2\t\ty\n")]
    [InlineData("ID\tKeyName\tText\n\t\t\r\n1\ta\tx\r2\tb\ty")]
    public void EveryLineBreakGivesTheLinesAndRecordsOfALineReader(string text)
    {
        var sliced = new ConfigParser<KeyTextRow>();
        sliced.LoadString(text);

        var hooked = new ConfigParser<KeyTextRow>();
        var seen = new SeenLines();
        hooked.SetLineHandler(seen);
        hooked.LoadString(text);

        // The handler receives the raw lines, including headers and comments, so this compares the
        // cutting before any row is interpreted.
        Assert.Equal(ReaderLines(text), seen.lines);
        Assert.Equal(Records(hooked), Records(sliced));
        // Two records in every case: in the fourth, "#1" opens a comment and adds no row.
        Assert.Equal(2, sliced.GetDatas().Count);

        var table = ConfigTable.Parse(text);
        Assert.Equal(sliced.GetDatas().Keys, table.rows.Keys);
        // The first index is the row's ID, the second the column position, where 2 is Text.
        Assert.Equal(sliced.GetData(2)!.Text, table.rows[2][2]);
    }

    /// <summary>Replaces one line step; the parser must still go through it for every row.</summary>
    private sealed class UpperCaseRows : ConfigParser<KeyTextRow>
    {
        public override void ParseData(int line, string str) => base.ParseData(line, str.ToUpperInvariant());

        /// <summary>
        /// Replaces the comment rule, so "//skip" must vanish without becoming a record.
        /// </summary>
        public override bool IsComment(string str) => str.StartsWith("//", StringComparison.Ordinal);
    }

    [Fact]
    public void AParserThatReplacesALineStepSeesEveryLineAsAString()
    {
        var p = new UpperCaseRows();
        p.LoadString("ID\tKeyName\tText\n\t\t\n//skip\n1\ta\tx\n2\tb\ty\n");
        Assert.Equal("1=A/X|2=B/Y", Records(p));
    }
}
