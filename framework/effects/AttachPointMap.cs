using engine;

namespace ostrum;

/// <summary>
/// Named attach points of a model (a weapon hand, a head, "EFFECT_MANAGER", the holder of its
/// effects), looked up by key; with a text form of the map (paths below a root) for tools that
/// store or rebuild it.
/// </summary>
public class AttachPointMap : Component
{
    public List<AttachPoint> attach_points = new();
    public List<StringAttachPointMap> attach_points_string_maps = new();

    /// <summary>The point of the first entry with this key (case-sensitive), or null.</summary>
    public Transform? Get(string key)
    {
        foreach (var a in attach_points)
            if (a.key == key) return a.point;
        return null;
    }

    /// <summary>Shows or hides the found point's object; nothing when the key is missing.</summary>
    public void SetAttachActive(string key, bool isActive)
    {
        var point = Get(key);
        if (point is not null) point.sceneObject.SetActive(isActive);
    }

    /// <summary>Orders the entries by key, ascending, as the current culture compares text.</summary>
    public void Sort() => attach_points.Sort(static (a, b) => string.Compare(a.key, b.key, StringComparison.CurrentCulture));

    /// <summary>Rewrites the text form from the entries: each point by its path below this object.</summary>
    public void AttachesToStringMaps()
    {
        attach_points_string_maps.Clear();
        foreach (var a in attach_points)
        {
            var map = GetAttachStringMap(transform);
            // An entry without a point keeps its key with an empty path, which reads back as no point.
            var path = a.point is null ? "" : EngineUtils.GetFullNameFromParent(a.point, transform)!;
            map.pairs.Add(new StringAttachPoint(a.key, path));
        }
    }

    /// <summary>Rebuilds the entries from the text form, then sorts them.</summary>
    public void StringMapsToAttaches()
    {
        attach_points.Clear();
        foreach (var map in attach_points_string_maps)
        {
            foreach (var pair in map.pairs)
            {
                Transform? point = null;
                if (!string.IsNullOrEmpty(pair.point_name))
                {
                    point = map.root?.Find(pair.point_name);
                    if (point is null) EngineLog.Error("not find child " + pair.point_name);
                }
                attach_points.Add(new AttachPoint(pair.key, point));
            }
        }
        Sort();
    }

    /// <summary>The text map whose root is <paramref name="p"/>, made (empty) and appended when there is none.</summary>
    public StringAttachPointMap GetAttachStringMap(Transform? p)
    {
        foreach (var m in attach_points_string_maps)
            if (m.root == p) return m;
        var map = new StringAttachPointMap { root = p };
        attach_points_string_maps.Add(map);
        return map;
    }
}
