/*
 * Checks ConfigTable.Parse, which types columns from the settings row alone and stores each row as
 * an array of boxed values under its integer ID. The good case reads the Items text; the fault
 * cases put one bad row or settings row into a table and compare the line and column carried by
 * ConfigTableException. These positions start at 1 and include comment lines, unlike the row
 * numbers of ConfigParser.
 */
using ostrum;
using Xunit;

namespace tests;

/// <summary>Tables read without a row class: column types from the settings row, faults with their line and column.</summary>
public class ConfigTableTests
{
    private const string Items = """
        # Items of the shop.
        ID	Name	Price	Weight	Rare	Tags	Stats
        id&Type=int	name	price&Type=long	kg&Type=float	rare&Type=bool	tags&ParseFunc=ParseStringList	stats&ParseFunc=ParseMapVariables
        # A comment between rows is skipped.
        7	Sword	120	2.5	1	edge*steel	atk=5,def=1
        3	Bread			0		
        """;

    [Fact]
    public void CellsAreTypedAsTheSettingsRowDeclares()
    {
        var table = ConfigTable.Parse(Items);
        Assert.Equal(["ID", "Name", "Price", "Weight", "Rare", "Tags", "Stats"], table.columns.Select(c => c.name));
        // A column with a parse function reports the function's name as its type, and one that
        // declares nothing reports "string".
        Assert.Equal(["int", "string", "long", "float", "bool", "ParseStringList", "ParseMapVariables"], table.columns.Select(c => c.typeName));
        Assert.Equal([7, 3], table.rows.Keys);
        var sword = table.rows[7];
        // The values are boxed, so the literals need the exact types: 120L would not equal an int
        // 120.
        Assert.Equal<object?>([7, "Sword", 120L, 2.5f, true], sword[..5]);
        Assert.Equal(["edge", "steel"], (List<string>)sword[5]!);
        Assert.Equal(new Dictionary<string, string> { ["atk"] = "5", ["def"] = "1" }, (Dictionary<string, string>)sword[6]!);
        // Empty plain cells are the type's zero; parse functions still turn them into empty lists and maps.
        var bread = table.rows[3];
        Assert.Equal<object?>([3, "Bread", 0L, 0f, false], bread[..5]);
        Assert.Empty((List<string>)bread[5]!);
        Assert.Empty((Dictionary<string, string>)bread[6]!);
    }

    [Theory]
    // Line numbers count every line of the file from 1, comments included; columns count from 1.
    [InlineData("5\tAxe\t1O0\t1\t0\t\t", 6, 3, "line 6, column 3 (Price): '1O0' is not a valid long")]
    [InlineData("5\tAxe\t10\t1,5\t0\t\t", 6, 4, "line 6, column 4 (Weight): '1,5' is not a valid float")]
    [InlineData("5\tAxe\t10\t1\tyes\t\t", 6, 5, "line 6, column 5 (Rare): 'yes' is not a valid bool")]
    [InlineData("x\tAxe\t10\t1\t0\t\t", 6, 1, "line 6, column 1 (ID): 'x' is not a valid int")]
    [InlineData("5\tAxe\t10\t1\t0\t\ta=1,a=2", 6, 7, "line 6, column 7 (Stats): 'a=1,a=2' is not a valid ParseMapVariables")]
    [InlineData("5\tAxe\t10", 6, 4, "line 6, column 4 (Weight): the row has 3 cells but the table has 7 columns")]
    [InlineData("7\tAxe\t10\t1\t0\t\t", 6, 1, "line 6, column 1 (ID): the ID 7 is already taken by an earlier row")]
    public void BadCellNamesItsLineAndColumn(string row, int line, int column, string message)
    {
        // Swaps the Bread row for the bad one. The search text must match Items to the last tab;
        // otherwise nothing is replaced, the table parses and the expected exception is missing.
        var text = Items.Replace("3\tBread\t\t\t0\t\t", row);
        var e = Assert.Throws<ConfigTableException>(() => ConfigTable.Parse(text));
        Assert.Equal((line, column), (e.line, e.column));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// A column may declare a type or a parse function but not both, and the ID column accepts only
    /// an integer type. In the last case the extra cell has no heading, so the message gives no
    /// column name.
    /// </summary>
    [Theory]
    [InlineData("id&Type=int\tname&Type=text", 2, "line 3, column 2 (Name): column Name declares the unknown type 'text'")]
    [InlineData("id&Type=int\tname&ParseFunc=ParseNothing", 2, "line 3, column 2 (Name): struct Config not find parser ParseNothing")]
    [InlineData("id&Type=int\tname&Type=int&ParseFunc=ParseIntList", 2, "line 3, column 2 (Name): column Name declares both Type=int and ParseFunc=ParseIntList")]
    [InlineData("id&Type=string\tname", 1, "line 3, column 1 (ID): column ID is the rows' key, a 32-bit integer; it cannot be string")]
    [InlineData("id\tname\textra", 3, "line 3, column 3: the settings row has 3 cells but the names row has 2")]
    public void BadSettingsCellNamesItsColumn(string settings, int column, string message)
    {
        var e = Assert.Throws<ConfigTableException>(() => ConfigTable.Parse("#\nID\tName\n" + settings + "\n1\ta"));
        Assert.Equal((3, column), (e.line, e.column));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void UndeclaredColumnsAreTextAndTheKeyIsAnInteger()
    {
        // The settings cells are empty, so "007" keeps its zeros as text while "12" still becomes
        // an integer key.
        var table = ConfigTable.Parse("ID\tName\n\t\n12\t007");
        Assert.Equal<object?>([12, "007"], table.rows[12]);
    }
}
