using engine;

namespace ostrum;

/// <summary>Hierarchy helpers on scene objects.</summary>
public static class SceneObjectEx
{
    public static void SetLayer(this SceneObject obj, int layer, bool isSetChildren = false)
    {
        obj.layer = layer;
        if (!isSetChildren) return;
        for (var i = 0; i < obj.transform.childCount; i++)
            obj.transform.GetChild(i).sceneObject.SetLayer(layer, true);
    }

    /// <summary>Calls <paramref name="action"/> for each child in order; when recursive, descends into each child right after it.</summary>
    public static void ForEachChildren(this SceneObject obj, Action<SceneObject> action, bool isRecursive = false)
    {
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            action(child);
            if (isRecursive) child.ForEachChildren(action, true);
        }
    }

    /// <summary>The names from just below <paramref name="root"/> (from the top when it is not an ancestor) down to the object.</summary>
    public static string GetFullName(this SceneObject obj, SceneObject? root)
    {
        var r = root is not null && obj.transform.IsChildOf(root.transform) ? root.transform : null;
        return EngineUtils.PathBelow(obj.transform, r);
    }

    /// <summary>The object under <paramref name="root"/> at the path <paramref name="copyTarget"/> has under <paramref name="copyTargetRoot"/>.</summary>
    public static SceneObject? FindSamePathObject(this SceneObject root, SceneObject copyTargetRoot, SceneObject copyTarget)
    {
        var path = copyTarget.GetFullName(copyTargetRoot);
        return path.Length == 0 ? root : root.Find(path);
    }
}
