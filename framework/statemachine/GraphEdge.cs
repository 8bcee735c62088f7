namespace ostrum;

/// <summary>A directed edge between node ids; the target need not be a node (yet).</summary>
public class GraphEdge
{
    private readonly int from_node_location_;
    private readonly int to_node_location_;

    public GraphEdge(int from, int to)
    {
        from_node_location_ = from;
        to_node_location_ = to;
    }

    public int from_node_location() => from_node_location_;

    public int to_node_location() => to_node_location_;
}
