namespace engine;

/// <summary>A shared variable of kind Int.</summary>
public sealed class SharedInt : SharedValue<int>
{
}
