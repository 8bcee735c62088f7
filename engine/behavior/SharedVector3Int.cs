namespace engine;

/// <summary>A shared variable of kind Vector3Int.</summary>
public sealed class SharedVector3Int : SharedValue<Vector3Int>
{
}
