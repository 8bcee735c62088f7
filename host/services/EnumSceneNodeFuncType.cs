/*
 * Sorts scene nodes for SceneNodeGetter.GetRandom, which matches the value exactly.
 */
namespace gameplay;

public enum EnumSceneNodeFuncType
{
    CAMP = 1,
    NORMAL = 2,
}
