/*
 * Pins how Graph stores nodes and directed edges: lookup by id and by insertion index, one
 * neighbour per target, and edges whose target does not exist yet. Each test builds its own graph
 * through Make and reads it back through Neighbours or the graph's getters, so no state passes
 * between tests.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class GraphTests
{
    private sealed record Node(int id) : IGraphNodeData
    {
        public int NodeID() => id;
    }

    private static Graph<Node> Make(params int[] ids)
    {
        var g = new Graph<Node>();
        foreach (var id in ids) g.AddNode(new Node(id));
        return g;
    }

    private static int[] Neighbours(Graph<Node> g, int id) => g.GetNode(id)!.GetNeighbor().ConvertAll(n => n.location()).ToArray();

    [Fact]
    public void EdgesAreDirectedAndKeptOncePerTarget()
    {
        var g = Make(1, 2, 3);
        var first = g.AddEdge(1, 2);
        // The overload taking a node returns a second edge object, yet 2 stays listed once among
        // the neighbours.
        var again = g.AddEdge(g.GetNode(1)!, 2);
        g.AddEdge(1, 3);
        Assert.NotNull(first);
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.Equal([2, 3], Neighbours(g, 1));
        Assert.Empty(Neighbours(g, 2));
    }

    [Fact]
    public void EdgeToAMissingNodeIsListedOnceTheNodeExists()
    {
        var g = Make(1);
        var edge = g.AddEdge(1, 9)!;
        Assert.Equal((1, 9), (edge.from_node_location(), edge.to_node_location()));
        Assert.Empty(Neighbours(g, 1));
        // Neighbours are resolved when asked for: the edge to 9 was kept, so adding the node is
        // enough to list it.
        g.AddNode(new Node(9));
        Assert.Equal([9], Neighbours(g, 1));
    }

    [Fact]
    public void EdgeFromAMissingNodeIsRefused()
    {
        var g = Make(1);
        Assert.Null(g.AddEdge(5, 1));
        Assert.Equal(1, g.NodeCount());
    }

    [Fact]
    public void ContainmentComparesTheTargetOnly()
    {
        var g = Make(1);
        var node = g.GetNode(1)!;
        node.AddEdge(new GraphEdge(1, 4));
        Assert.True(node.IsContainEdge(new GraphEdge(7, 4)));
        Assert.False(node.IsContainEdge(new GraphEdge(1, 5)));
    }

    [Fact]
    public void DuplicateIdThrowsAndAddsNothing()
    {
        var g = Make(1, 2);
        var original = g.GetNode(2);
        Assert.Throws<ArgumentException>(() => g.AddNode(new Node(2)));
        Assert.Equal(2, g.NodeCount());
        Assert.Same(original, g.GetNode(2));
        // Ids 1 and 2 fill indexes 0 and 1, so null at index 2 shows that the rejected node left
        // no entry behind.
        Assert.Null(g.GetNodeByIndex(2));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, null)]
    public void NodesByIndexAreInInsertionOrder(int index, int? id)
    {
        var g = Make(10, 20);
        Assert.Equal(id, g.GetNodeByIndex(index)?.data().id);
    }
}
