namespace engine;

public enum EnumSceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene (objects kept across loads stay).</summary>
    SINGLE,
    /// <summary>The new scene joins the loaded ones; the active scene stays.</summary>
    ADDITIVE,
}
