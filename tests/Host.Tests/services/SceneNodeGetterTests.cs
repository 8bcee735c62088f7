/*
 * Checks the lookup that keeps the scene nodes of one layer, finds them by id, picks among them at
 * random and reports their shortest and longest length. Node builds the scene objects with the
 * data that the getter reads. The logger is static, so it is switched to the engine's for each
 * test, letting LogCapture see the messages, and set to the console logger afterwards.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class SceneNodeGetterTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public SceneNodeGetterTests() => LogSystem.logger = new EngineLogger();

    public void Dispose()
    {
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    private static SceneObject Node(int id, float length, EnumSceneNodeLayerType layer = EnumSceneNodeLayerType.NEAR,
        EnumSceneNodeFuncType func = EnumSceneNodeFuncType.NORMAL, int head = 0)
    {
        var o = SceneObject.CreateDetached("node" + id);
        var d = o.AddComponent<SceneNodeData>();
        d.id = id;
        d.length = length;
        d.layerType = layer;
        d.funcType = func;
        d.headTypeID = head;
        return o;
    }

    [Fact]
    public void KeepsTheNodesOfItsLayerWithTheTrueShortestAndLongest()
    {
        // The FAR node of length 9 is left out, so the longest is 6. The shortest, 2, stands
        // neither first nor last, so taking the lengths from the ends of the list would fail.
        var getter = new SceneNodeGetter(
            [Node(1, 4f), Node(2, 9f, EnumSceneNodeLayerType.FAR), Node(3, 2f), Node(4, 6f)],
            EnumSceneNodeLayerType.NEAR);
        Assert.Equal(3, getter.count);
        Assert.Equal((2f, 6f), (getter.MinLength(), getter.MaxLength()));
        Assert.Equal(3, getter.Get(3)!.id);
        Assert.Null(getter.Get(2));
        Assert.Null(getter.Get(99));

        // An update replaces the nodes, the layer and both lengths; nothing of the earlier NEAR
        // nodes remains.
        getter.UpdateSceneNodes([Node(2, 9f, EnumSceneNodeLayerType.FAR)], EnumSceneNodeLayerType.FAR);
        Assert.Equal((9f, 9f, EnumSceneNodeLayerType.FAR), (getter.MinLength(), getter.MaxLength(), getter.layerType));
        // An empty list gives 0 for both lengths, not the 9 from the update before.
        getter.UpdateSceneNodes([], EnumSceneNodeLayerType.FAR);
        Assert.Equal((0f, 0f), (getter.MinLength(), getter.MaxLength()));
        log_.AssertClean();
    }

    [Fact]
    public void DuplicateIdIsLoggedAndTheFirstKept()
    {
        var getter = new SceneNodeGetter([Node(1, 4f), Node(1, 20f)], EnumSceneNodeLayerType.NEAR);
        Assert.Equal(4f, getter.Get(1)!.length);
        // The rejected duplicate's length of 20 does not count towards the longest either.
        Assert.Equal(4f, getter.MaxLength());
        log_.AssertSingle(EnumLogLevel.ERROR, "[Error]:scene node 1 of layer NEAR is a duplicate id; keeping the first (node1)");
    }

    [Fact]
    public void GetRandomPicksAmongTheMatchingNodes()
    {
        // Nodes 1 and 2 match in both head and function, node 3 differs in function and node 4 in
        // head, so each condition has a node that only it rules out.
        var getter = new SceneNodeGetter(
        [
            Node(1, 1f, head: 7), Node(2, 1f, head: 7), Node(3, 1f, func: EnumSceneNodeFuncType.CAMP, head: 7), Node(4, 1f, head: 8),
        ], EnumSceneNodeLayerType.NEAR);

        Assert.Null(getter.GetRandom(9, EnumSceneNodeFuncType.NORMAL));
        for (var i = 0; i < 20; i++) Assert.Equal(3, getter.GetRandom(7, EnumSceneNodeFuncType.CAMP)!.id);
        var seen = new HashSet<int>();
        // If both nodes are equally likely, 200 draws will practically never miss one of them, so
        // the random choice does not make the test unsteady.
        for (var i = 0; i < 200; i++) seen.Add(getter.GetRandom(7, EnumSceneNodeFuncType.NORMAL)!.id);
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);

        Assert.Null(getter.GetAll(7));
        Assert.Null(getter.GetAll(7, 0));
        Assert.Null(getter.GetRandom(7, 0, 1f));
        Assert.Equal(-1, getter.GetRandom(7, 0, EnumSceneNodeFuncType.NORMAL));
    }
}
