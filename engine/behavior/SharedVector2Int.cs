namespace engine;

/// <summary>A shared variable of kind Vector2Int.</summary>
public sealed class SharedVector2Int : SharedValue<Vector2Int>
{
}
