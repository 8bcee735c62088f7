namespace engine;

/// <summary>A shared variable of kind SceneObject.</summary>
public sealed class SharedSceneObject : SharedValue<SceneObject?>
{
}
