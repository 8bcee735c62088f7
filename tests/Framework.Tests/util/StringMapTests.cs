/*
 * Exercises StringMap as a component on a SceneObject, checking its public entry list against what
 * Set, Get and Remove do. An EngineRuntime made per test hosts the objects and is torn down in
 * Dispose.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class StringMapTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose() => runtime_.Dispose();

    [Fact]
    public void SetReplacesTheFirstEntryGetReadsItRemoveDropsAll()
    {
        var map = new SceneObject("points").AddComponent<StringMap>();
        // Adding straight to the list bypasses Set, which would overwrite instead of leaving two
        // entries with one key.
        map.map.Add(new StringKeyValue("hand", "arm/hand"));
        map.map.Add(new StringKeyValue("hand", "arm/hand_dup"));

        map.Set("hand", "arm/wrist/hand");
        map.Set("head", "neck/head");

        Assert.Equal(new[] { ("hand", "arm/wrist/hand"), ("hand", "arm/hand_dup"), ("head", "neck/head") },
            map.map.Select(kv => (kv.key, kv.value)));
        Assert.Equal("arm/wrist/hand", map.Get("hand"));
        Assert.Null(map.Get("foot"));

        map.Remove("hand");
        Assert.Null(map.Get("hand"));
        // Both hand entries are gone, so head alone remains.
        Assert.Single(map.map);
    }

    [Fact]
    public void SetOfAnExistingKeyKeepsOneEntry()
    {
        var map = new SceneObject("m").AddComponent<StringMap>();
        map.Set("k", "1");
        map.Set("k", "2");
        Assert.Single(map.map);
        Assert.Equal("2", map.Get("k"));
    }
}
