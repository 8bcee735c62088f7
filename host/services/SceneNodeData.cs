using engine;

namespace gameplay;

/// <summary>Describes a scene node on its template object.</summary>
public class SceneNodeData : Component
{
    public int id;
    public EnumSceneNodeFuncType funcType = EnumSceneNodeFuncType.NORMAL;
    public EnumSceneNodeLayerType layerType = EnumSceneNodeLayerType.NEAR;
    public int headTypeID;
    public int tailTypeID;
    public float length;
}
