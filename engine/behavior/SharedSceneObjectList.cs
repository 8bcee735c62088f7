namespace engine;

/// <summary>A shared variable of kind SceneObjectList.</summary>
public sealed class SharedSceneObjectList : SharedValue<List<SceneObject>>
{
    public SharedSceneObjectList() => Value = new List<SceneObject>();
}
