namespace ostrum;

public class GraphNode<T> where T : IGraphNodeData
{
    private readonly Graph<T> graph_;
    private readonly int location_;
    private readonly T data_;
    private readonly List<GraphEdge> edges_ = new();

    public GraphNode(Graph<T> graph, int location, T data)
    {
        graph_ = graph ?? throw new ArgumentNullException(nameof(graph));
        location_ = location;
        data_ = data;
    }

    public int location() => location_;

    public T data() => data_;

    /// <summary>Keeps the edge unless one to the same target is already there.</summary>
    public void AddEdge(GraphEdge edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        if (!IsContainEdge(edge)) edges_.Add(edge);
    }

    /// <summary>Whether an edge to the same target exists; the source is not compared.</summary>
    public bool IsContainEdge(GraphEdge edge)
    {
        for (var i = 0; i < edges_.Count; i++)
            if (edges_[i].to_node_location() == edge.to_node_location()) return true;
        return false;
    }

    /// <summary>The target nodes of the edges in edge order, leaving out targets that are not nodes.</summary>
    public List<GraphNode<T>> GetNeighbor()
    {
        var list = new List<GraphNode<T>>(edges_.Count);
        for (var i = 0; i < edges_.Count; i++)
        {
            var node = graph_.GetNode(edges_[i].to_node_location());
            if (node is not null) list.Add(node);
        }
        return list;
    }
}
