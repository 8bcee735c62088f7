namespace engine;

/// <summary>A shared variable of kind Bool.</summary>
public sealed class SharedBool : SharedValue<bool>
{
}
