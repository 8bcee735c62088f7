namespace ostrum;

/// <summary>A graph node's payload; its id is the node's location in the graph.</summary>
public interface IGraphNodeData
{
    int NodeID();
}
