/*
 * Checks what scripts get when they load a config table by name. The constructor writes a
 * tab-separated table and points the static config loader at its folder; scripts then load tables
 * and print values, and the captured log is compared. Dispose resets the loader before the base
 * class cleans up.
 */
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts read a table by name, with no row class: its rows as Lua tables of typed values.</summary>
public class LuaConfigTablesTests : LuaStateTest
{
    public LuaConfigTablesTests()
    {
        // The first line gives the field names scripts use, the second the type or parse function
        // of each column, and data follows. ID 7 stands before 3, so file order and id order
        // differ, and Bread leaves cells empty.
        dir_.Write("tables/ShopConfig.txt", """
            ID	Name	Price	Weight	Rare	Tags	Odds
            id&Type=int	name	price&Type=int	kg&Type=float	rare&Type=bool	tags&ParseFunc=ParseIntList	odds&ParseFunc=ParseStringWeightTable
            7	Sword	120	0.1	1	4*5	a=3,b=1
            3	Bread	2		0		
            """);
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
    }

    public override void Dispose()
    {
        ConfigLoader.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void ScriptReadsRowsInFileOrderAndByIdWithTypedValues()
    {
        LuaManager.instance.DoString("""
            local shop = CS.ostrum.LuaConfigTables.Load('ShopConfig')
            local sword = shop.rows[1]
            print(shop.name, #shop.rows, sword.ID, shop.rows[2].Name, shop.byId[3].Name)
            print(math.type(sword.Price), sword.Price, math.type(sword.Weight), sword.Weight, sword.Rare, shop.byId[3].Rare)
            print(#sword.Tags, sword.Tags[1] + sword.Tags[2], sword.Odds[1].key, sword.Odds[1].weight, sword.Odds[2].key)
            print(#shop.byId[3].Tags, shop.byId[3].Weight)
            -- Loaded once: a second load is the same table.
            print(CS.ostrum.LuaConfigTables.Load('ShopConfig') == shop)
            """);
        // rows counts from 1 and byId goes by ID, so both find Bread. The tags "4*5" become a list
        // adding up to 9; Bread's empty cells give an empty list and 0.0.
        Assert.Equal([
            "[Info]:ShopConfig\t2\t7\tBread\tBread",
            "[Info]:integer\t120\tfloat\t0.1\ttrue\tfalse",
            "[Info]:2\t9\ta\t3\tb",
            "[Info]:0\t0.0",
            "[Info]:true",
        ], log_.messages);
        log_.AssertClean();
    }

    [Fact]
    public void MissingOrBadTableIsNilAndLogged()
    {
        // "free" stands in an int column on the third line, the place the logged error must name.
        // NoConfig has no file at all.
        dir_.Write("tables/BadConfig.txt", "ID\tPrice\n\tprice&Type=int\n1\tfree");
        LuaManager.instance.DoString("print(CS.ostrum.LuaConfigTables.Load('BadConfig'), CS.ostrum.LuaConfigTables.Load('NoConfig'))");
        Assert.Equal(["[Info]:nil\tnil"], log_.messages.Where(m => m.StartsWith("[Info]", StringComparison.Ordinal)));
        var errors = log_.errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("parse BadConfig failed! \nostrum.ConfigTableException: line 3, column 2 (Price): 'free' is not a valid int", errors[0]);
        Assert.StartsWith("parse NoConfig failed! \n", errors[1]);
    }
}
