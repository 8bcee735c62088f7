namespace engine;

/// <summary>A shared variable of kind Vector3.</summary>
public sealed class SharedVector3 : SharedValue<System.Numerics.Vector3>
{
}
