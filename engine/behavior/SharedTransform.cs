namespace engine;

/// <summary>A shared variable of kind Transform.</summary>
public sealed class SharedTransform : SharedValue<Transform?>
{
}
