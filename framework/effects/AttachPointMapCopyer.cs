using engine;

namespace ostrum;

/// <summary>
/// A tool that gives another model the same attach points as this object's map: each point is the
/// node at the same path on the target, made there (copied from this model) when at most
/// <see cref="deep"/> levels of the path are missing.
/// </summary>
public class AttachPointMapCopyer : Component
{
    public SceneObject? to;
    /// <summary>The most path levels it may create on the target.</summary>
    public int deep = 3;

    public void Copy()
    {
        var own = GetComponent<AttachPointMap>();
        if (to is null || own is null) return;
        var target = to.GetComponent<AttachPointMap>() ?? to.AddComponent<AttachPointMap>();
        target.attach_points ??= new List<AttachPoint>();
        target.attach_points.Clear();
        foreach (var a in own.attach_points)
            target.attach_points.Add(new AttachPoint(a.key, GetTheSamePathObj(a.point, own.transform, target.transform)));
    }

    /// <summary>The node of <paramref name="targetRoot"/> at the path <paramref name="child"/> has below <paramref name="childRoot"/>, made when it is missing and not too deep.</summary>
    public Transform? GetTheSamePathObj(Transform? child, Transform childRoot, Transform targetRoot)
    {
        if (child is null) return null;
        var path = child.IsChildOf(childRoot) ? EngineUtils.PathBelow(child, childRoot) : child.sceneObject.name;
        var found = targetRoot.Find(path);
        if (found is not null) return found;
        var n = NeedCreatePathDeep(targetRoot, path);
        if (deep < n)
        {
            EngineLog.Warning(string.Format("can't create child {0}, it's deep is {1}", path, n));
            return null;
        }
        var made = EngineUtils.CreateSameChild(targetRoot, childRoot, path);
        if (made is null) return null;
        EngineLog.Log("create child: " + path);
        return targetRoot.Find(path);
    }

    /// <summary>How many levels of the slash-separated path are missing below <paramref name="root"/>, counted from the first missing one; 0 when the whole path exists.</summary>
    public int NeedCreatePathDeep(Transform root, string name)
    {
        var levels = name.Split('/');
        var current = root;
        for (var k = 1; k <= levels.Length; k++)
        {
            current = current.Find(levels[k - 1]);
            if (current is null) return levels.Length - k + 1;
        }
        return 0;
    }
}
