namespace engine;

/// <summary>A shared variable of kind Float.</summary>
public sealed class SharedFloat : SharedValue<float>
{
}
