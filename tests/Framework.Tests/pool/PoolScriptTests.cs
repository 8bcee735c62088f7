/*
 * Runs a Lua script that takes and returns pooled objects through CS.ostrum.PoolManager, then
 * reads the script's globals back to check them. The Lua state and log_ come from LuaStateTest, so
 * its Dispose runs last.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class PoolScriptTests : LuaStateTest
{
    private readonly TempDir resources_ = new();

    public PoolScriptTests()
    {
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(resources_.path);
        resources_.Write("fx/Spark.object.json", """{ "name": "Spark" }""");
    }

    public override void Dispose()
    {
        PoolManager.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        resources_.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ScriptsTakeAndReturnPooledObjects()
    {
        // The two-argument get must come first: it registers the pool that 'fx/Spark' then finds
        // by key alone.
        LuaManager.instance.DoString("""
            local PoolManager = CS.ostrum.PoolManager
            local a = PoolManager.GetOrCreate('fx', 'Spark', nil)
            PoolManager.Recycle(a)
            local b = PoolManager.GetOrCreate('fx/Spark')
            same = rawequal(a, b) or a == b
            name = b.name
            idle = PoolManager.GetOrCreatePool('fx', 'Spark').count
            """);
        var lua = LuaManager.instance.lua_for_tests;
        Assert.Equal(true, lua["same"]);
        Assert.Equal("fx/Spark", lua["name"]);
        // The only object is out again as b, so nothing is idle.
        Assert.Equal(0L, Convert.ToInt64(lua["idle"]));
        log_.AssertClean();
    }
}
