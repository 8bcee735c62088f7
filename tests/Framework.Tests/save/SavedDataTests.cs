/*
 * Checks how saved-data nodes put their records into the encrypted preferences and when those
 * preferences reach the file. A case builds nodes over the fixture's temporary store, changes
 * them, then flushes and saves either by direct calls or by stepping game time and ticking the
 * nodes. The nested node keeps a list of its load callbacks, so a case can compare which ones ran
 * and under which key. Game time, the store and the save flag are static, so cases depend on the
 * fixture's setup and on Dispose putting things back.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

public sealed class SavedDataTests : PrefsFixture
{
    // Quarter seconds add up exactly (and stay under the engine's longest frame), so the game
    // time lands on the values the cases name.
    private const double Frame = 0.25;

    /// <summary>
    /// Field initialisers of a derived class run before the base constructor, so the runtime exists
    /// before the fixture opens its store.
    /// </summary>
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public override void Dispose()
    {
        runtime_.Dispose();
        base.Dispose();
    }

    public sealed class Progress : PureData
    {
        /// <summary>
        /// Starts at 1 while the cases set 2 or more, so a changed value read back must have come
        /// from a record.
        /// </summary>
        public int level = 1;
        public EInt32 coins;
        public List<string> items = new();
    }

    private sealed class Node : SavedData
    {
        public readonly Progress data = new();
        public readonly List<string> calls = new();

        /// <summary>
        /// The node is given the same object that the cases read; since the field is readonly, a
        /// load has to fill this object in place for them to see the result.
        /// </summary>
        public Node(string key) : base(key) => SetData(data);

        public void Change(int level)
        {
            // Assigning a plain field tells the node nothing, so SetDirty has to follow each
            // change or a flush would treat the node as clean.
            data.level = level;
            SetDirty();
        }

        /// <summary>
        /// Opens the protected SetParent to the cases, so a node can be moved without calling
        /// AddChild.
        /// </summary>
        public void Attach(SavedData parent) => SetParent(parent);

        /// <summary>
        /// Each callback records the key as it stands at that moment, so the entries also show that
        /// the parent's prefix was already in place.
        /// </summary>
        protected override void OnSelfLoad() => calls.Add("self " + GetKey());

        protected override void OnLoad() => calls.Add("load " + GetKey());

        protected override void OnFirstInit() => calls.Add("first " + GetKey());
    }

    /// <summary>Steps frame by frame to <paramref name="until"/>, ticking the nodes after each frame; returns the time of the first frame at which <paramref name="happened"/> became true.</summary>
    private double TickUntil(double until, Func<bool> happened, params SavedData[] nodes)
    {
        while (GameTime.time < until)
        {
            // Time moves first, then the nodes tick, then the condition is tested, so the time
            // returned is that of the very frame whose tick did the work.
            runtime_.Step(1, Frame);
            foreach (var n in nodes) n.Tick();
            if (happened()) return GameTime.time;
        }
        // Game time is not negative here, so -1 can stand for "did not happen before the limit".
        return -1;
    }

    /// <summary>
    /// Moves time without ticking any node, so no automatic flush or save can happen on the way.
    /// </summary>
    private void StepTo(double t)
    {
        while (GameTime.time < t) runtime_.Step(1, Frame);
    }

    [Fact]
    public void FlushRunsTheDelayAfterTheFirstChangeNotTheLast()
    {
        var node = new Node("n") { isAutoFlush = true };
        StepTo(10);
        node.Change(2);
        StepTo(12);
        node.Change(3);

        var flushedAt = TickUntil(20, () => EncryptPrefs.HasKey("n"), node);

        // The first change at 10 plus a delay of 5 gives 15; a delay restarted by the change at 12
        // would give 17. The record still holds 3, the later value.
        Assert.Equal(15, flushedAt);
        Assert.False(node.isDirty);
        Assert.Equal(3, DataJson.FromJson<Progress>(EncryptPrefs.GetString("n", "")).level);
        // The record is encrypted in the store, so the log names the key only.
        Assert.Equal(new[] { "==============tmp: flush part n" }, log.messages);
    }

    [Fact]
    public void StoreIsWrittenTheSaveDelayAfterTheNodesOwnFlush()
    {
        var first = new Node("first") { isAutoSave = true };
        var second = new Node("second");
        StepTo(20);
        first.Change(2);
        first.Flush();
        StepTo(22);
        second.Change(2);
        second.Flush();

        // Only the first node is ticked. Its flush at 20 plus 5 seconds gives 25, and the other
        // node's flush at 22 does not push that back to 27.
        var savedAt = TickUntil(30, () => File.Exists(file), first);

        Assert.Equal(25, savedAt);
        Assert.False(SavedData.isSaveDirty);
        // Reopening drops the values in memory, so the keys found next were really in the file:
        // one save wrote both nodes' records.
        Reopen();
        Assert.True(EncryptPrefs.HasKey("first"));
        Assert.True(EncryptPrefs.HasKey("second"));
    }

    [Fact]
    public void NodesWithoutTheAutomaticStepsNeverFlushOrSave()
    {
        var node = new Node("n");
        node.Change(5);
        Assert.Equal(-1, TickUntil(30, () => EncryptPrefs.HasKey("n"), node));

        node.Flush();
        Assert.True(SavedData.isSaveDirty);
        // Waits until 60, far beyond the 5-second delay, so a save that was merely late would also
        // be caught.
        Assert.Equal(-1, TickUntil(60, () => File.Exists(file), node));

        SavedData.Save();
        Assert.True(File.Exists(file));
        Assert.False(SavedData.isSaveDirty);
    }

    [Fact]
    public void ChildKeysExtendTheParentsAndReturnWhenRemoved()
    {
        var root = new Node("game_archive");
        var shop = new Node("shop");
        var item = new Node("item");
        shop.AddChild(item);
        // Item already hangs under shop at this point, so joining shop to root must also renew the
        // key of item, which is not touched directly.
        root.AddChild(shop);
        Assert.Equal("game_archive/shop", shop.GetKey());
        Assert.Equal("game_archive/shop/item", item.GetKey());

        shop.Change(4);
        item.Change(6);
        // Flushing a clean root still goes down to its dirty descendants.
        root.Flush();
        Assert.True(EncryptPrefs.HasKey("game_archive/shop"));
        Assert.True(EncryptPrefs.HasKey("game_archive/shop/item"));
        // The parent was clean and wrote nothing; its JSON would not hold the children anyway.
        Assert.False(EncryptPrefs.HasKey("game_archive"));

        // Children are matched by full key, so the short name finds nothing and the child stays.
        root.RemoveChild("shop");
        Assert.Single(root.children);
        root.RemoveChild("game_archive/shop");
        Assert.Empty(root.children);
        Assert.Equal("shop", shop.GetKey());
        // Removal takes the child off the list and shortens its key, but its parent reference is
        // left as it was.
        Assert.Same(root, shop.parent);
    }

    [Fact]
    public void ReparentingMovesDirectChildrenOnly()
    {
        var a = new Node("a");
        var b = new Node("b");
        var child = new Node("c");
        var grandchild = new Node("g");
        child.AddChild(grandchild);
        a.AddChild(child);
        Assert.Equal("a/c/g", grandchild.GetKey());

        // Only the child is told of its new parent; its own child g must follow, from "a/c/g" to
        // "b/c/g".
        child.Attach(b);
        Assert.Equal("b/c", child.GetKey());
        Assert.Equal("b/c/g", grandchild.GetKey());
    }

    [Fact]
    public void LoadReadsTheNodeThenItsChildrenInOrder()
    {
        var root = new Node("r");
        var c1 = new Node("c1");
        var c2 = new Node("c2");
        root.AddChild(c1);
        root.AddChild(c2);
        root.Change(7);
        root.data.coins = 1234;
        root.data.items.Add("sword");
        c1.Change(8);
        root.Flush();

        var calls = new List<string>();
        // A second tree with the same keys stands in for a later run, starting from default
        // values.
        var loaded = new Node("r");
        var l1 = new Node("c1");
        var l2 = new Node("c2");
        loaded.AddChild(l1);
        loaded.AddChild(l2);
        loaded.Load();

        Assert.True(loaded.isLoaded);
        Assert.Equal((7, 1234, "sword"), (loaded.data.level, (int)loaded.data.coins, loaded.data.items.Single()));
        Assert.Equal(new[] { "self r", "load r" }, loaded.calls);
        Assert.Equal(new[] { "self r/c1", "load r/c1" }, l1.calls);
        // c2 was never flushed: it is first-initialised and stays unloaded.
        Assert.Equal(new[] { "first r/c2" }, l2.calls);
        Assert.False(l2.isLoaded);
        Assert.Contains("==============tmp: load part r", log.messages);
        Assert.DoesNotContain(log.messages, m => m.Contains("sword"));
    }

    [Fact]
    public void ChildrenAreNotLoadedWhenAutoLoadIsOff()
    {
        var root = new Node("r");
        root.Change(2);
        root.Flush();
        var loaded = new Node("r") { isAutoLoadChild = false };
        var child = new Node("c");
        loaded.AddChild(child);
        loaded.Load();
        // Not even the first-init callback runs, so the child was not visited at all.
        Assert.Empty(child.calls);
    }

    [Fact]
    public void MissingDataFirstInitialisesOnly()
    {
        var node = new Node("none");
        node.AddChild(new Node("child"));
        node.Load();
        Assert.Equal(new[] { "first none" }, node.calls);
        Assert.False(node.isLoaded);
        // With no record for the parent the load stops there, unlike the case above, where a
        // loaded parent passes on to a child that has no record.
        Assert.Empty(((Node)node.children[0]).calls);
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("[1,2]")]
    public void UnreadableRecordFailsTheLoad(string json)
    {
        // The text goes in under the node's key, so the load finds a record and fails on reading
        // it: broken JSON, a string for a number, or an array for an object.
        EncryptPrefs.SetString("bad", json);
        var node = new Node("bad");
        Assert.ThrowsAny<Exception>(node.Load);
        Assert.False(node.isLoaded);
    }

    [Fact]
    public void ContentOperationsAreNotImplemented()
    {
        var node = new Node("n");
        Assert.Throws<NotImplementedException>(() => node.Load("{}"));
        Assert.Throws<NotImplementedException>(() => node.GetContent());
    }
}
