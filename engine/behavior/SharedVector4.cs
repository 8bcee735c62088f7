namespace engine;

/// <summary>A shared variable of kind Vector4.</summary>
public sealed class SharedVector4 : SharedValue<System.Numerics.Vector4>
{
}
