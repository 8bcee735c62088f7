using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Typed setters of behaviour-tree variables for scripts, which cannot otherwise hand the tree a
/// value of the exact kind it expects (a Lua number is neither a float nor an integer). Each kind
/// has two: SetVariable&lt;Kind&gt;Value sets a variable the script holds; SetBehavior&lt;Kind&gt;Value
/// sets the variable of that name of a tree (given as the tree, or any of its tasks), making it
/// when the tree has none of that name. A number for an integer kind loses its fraction.
/// </summary>
public static class BehaviorLuaUtil
{
    public static void SetVariableFloatValue(SharedFloat obj, double v) => Need(obj).Value = (float)v;
    public static void SetVariableIntValue(SharedInt obj, double v) => Need(obj).Value = ToInt(v);
    public static void SetVariableBoolValue(SharedBool obj, bool v) => Need(obj).Value = v;
    public static void SetVariableStringValue(SharedString obj, string v) => Need(obj).Value = v ?? "";
    public static void SetVariableVector2Value(SharedVector2 obj, Vector2 v) => Need(obj).Value = v;
    public static void SetVariableVector3Value(SharedVector3 obj, Vector3 v) => Need(obj).Value = v;
    public static void SetVariableVector4Value(SharedVector4 obj, Vector4 v) => Need(obj).Value = v;
    public static void SetVariableVector2IntValue(SharedVector2Int obj, Vector2Int v) => Need(obj).Value = v;
    public static void SetVariableVector3IntValue(SharedVector3Int obj, Vector3Int v) => Need(obj).Value = v;
    public static void SetVariableColorValue(SharedColor obj, ColorF v) => Need(obj).Value = v;
    public static void SetVariableQuaternionValue(SharedQuaternion obj, Quaternion v) => Need(obj).Value = v;
    public static void SetVariableSceneObjectValue(SharedSceneObject obj, SceneObject? v) => Need(obj).Value = v;
    public static void SetVariableMaterialValue(SharedMaterial obj, Material? v) => Need(obj).Value = v;
    public static void SetVariableTransformValue(SharedTransform obj, Transform? v) => Need(obj).Value = v;

    public static void SetBehaviorFloatValue(object behavior, string name, double v) => Var<SharedFloat>(behavior, name).Value = (float)v;
    public static void SetBehaviorIntValue(object behavior, string name, double v) => Var<SharedInt>(behavior, name).Value = ToInt(v);
    public static void SetBehaviorBoolValue(object behavior, string name, bool v) => Var<SharedBool>(behavior, name).Value = v;
    public static void SetBehaviorStringValue(object behavior, string name, string v) => Var<SharedString>(behavior, name).Value = v ?? "";
    public static void SetBehaviorVector2Value(object behavior, string name, Vector2 v) => Var<SharedVector2>(behavior, name).Value = v;
    public static void SetBehaviorVector3Value(object behavior, string name, Vector3 v) => Var<SharedVector3>(behavior, name).Value = v;
    public static void SetBehaviorVector4Value(object behavior, string name, Vector4 v) => Var<SharedVector4>(behavior, name).Value = v;
    public static void SetBehaviorVector2IntValue(object behavior, string name, Vector2Int v) => Var<SharedVector2Int>(behavior, name).Value = v;
    public static void SetBehaviorVector3IntValue(object behavior, string name, Vector3Int v) => Var<SharedVector3Int>(behavior, name).Value = v;
    public static void SetBehaviorColorValue(object behavior, string name, ColorF v) => Var<SharedColor>(behavior, name).Value = v;
    public static void SetBehaviorQuaternionValue(object behavior, string name, Quaternion v) => Var<SharedQuaternion>(behavior, name).Value = v;
    public static void SetBehaviorSceneObjectValue(object behavior, string name, SceneObject? v) => Var<SharedSceneObject>(behavior, name).Value = v;
    public static void SetBehaviorMaterialValue(object behavior, string name, Material? v) => Var<SharedMaterial>(behavior, name).Value = v;
    public static void SetBehaviorTransformValue(object behavior, string name, Transform? v) => Var<SharedTransform>(behavior, name).Value = v;

    /// <summary>A script's number as a 32-bit integer: the fraction cut off; NaN and numbers beyond the range are refused.</summary>
    internal static int ToInt(double v)
    {
        var whole = Math.Truncate(v);
        if (double.IsNaN(v) || whole < int.MinValue || whole > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(v), v, "the number is not a 32-bit integer");
        return (int)whole;
    }

    private static T Need<T>(T? obj) where T : SharedVariable => obj ?? throw new ArgumentNullException(nameof(obj), "no variable to set");

    private static T Var<T>(object behavior, string name) where T : SharedVariable, new()
    {
        var tree = behavior switch
        {
            BehaviorTree t => t,
            BehaviorTask task => task.tree,
            _ => null,
        };
        if (tree.IsNull()) throw new ArgumentException("not a behaviour tree or a task of one", nameof(behavior));
        return tree!.Variable<T>(name ?? throw new ArgumentNullException(nameof(name)));
    }
}
