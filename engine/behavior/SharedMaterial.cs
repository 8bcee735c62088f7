namespace engine;

/// <summary>A shared variable of kind Material.</summary>
public sealed class SharedMaterial : SharedValue<Material?>
{
}
