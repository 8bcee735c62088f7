namespace engine;

/// <summary>A shared variable of kind Quaternion.</summary>
public sealed class SharedQuaternion : SharedValue<System.Numerics.Quaternion>
{
    public SharedQuaternion() => Value = System.Numerics.Quaternion.Identity;
}
