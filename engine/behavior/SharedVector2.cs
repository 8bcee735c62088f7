namespace engine;

/// <summary>A shared variable of kind Vector2.</summary>
public sealed class SharedVector2 : SharedValue<System.Numerics.Vector2>
{
}
