namespace ostrum;

/// <summary>A directed graph of payloads that know their own ids: storage and adjacency, no search.</summary>
public class Graph<T> where T : IGraphNodeData
{
    private readonly List<GraphNode<T>> nodes_ary_ = new();
    private readonly Dictionary<int, GraphNode<T>> nodes_ = new();

    public int NodeCount() => nodes_ary_.Count;

    /// <summary>Adds a node under <c>data.NodeID()</c>; an id already present throws and adds nothing.</summary>
    public GraphNode<T> AddNode(T data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = data.NodeID();
        var node = new GraphNode<T>(this, id, data);
        if (!nodes_.TryAdd(id, node)) throw new ArgumentException($"the graph already has a node with id {id}", nameof(data));
        nodes_ary_.Add(node);
        return node;
    }

    public GraphNode<T>? GetNode(int location) => nodes_.TryGetValue(location, out var node) ? node : null;

    public GraphNode<T>? GetNodeByIndex(int index) => index >= 0 && index < nodes_ary_.Count ? nodes_ary_[index] : null;

    /// <summary>
    /// Makes an edge from → to and hands it to node <paramref name="from"/>, which keeps it unless it
    /// has one to that target already; the new edge is returned either way. Null when there is no such node.
    /// </summary>
    public GraphEdge? AddEdge(int from, int to)
    {
        var node = GetNode(from);
        if (node is null) return null;
        var edge = new GraphEdge(from, to);
        node.AddEdge(edge);
        return edge;
    }

    public GraphEdge? AddEdge(GraphNode<T> node, int to)
    {
        ArgumentNullException.ThrowIfNull(node);
        return AddEdge(node.location(), to);
    }
}
