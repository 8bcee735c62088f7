namespace gameplay;

/// <summary>The depth layers of a scrolling scene, nearest first.</summary>
public enum EnumSceneNodeLayerType
{
    NEAREST = 1,
    NEAR = 2,
    MIDDLE01 = 3,
    MIDDLE02 = 4,
    FAR = 5,
}
