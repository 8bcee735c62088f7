using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Shared engine helpers: ground-plane vectors, clip look-ups, sequence bindings and hierarchy copies.
/// Their exact conventions (tolerances, angle units, log texts) are relied on by other subsystems.
/// </summary>
public static class EngineUtils
{
    public static bool Vector3Equal(Vector3 one, Vector3 two) =>
        NumberUtil.FloatEqual(one.X, two.X) && NumberUtil.FloatEqual(one.Y, two.Y) && NumberUtil.FloatEqual(one.Z, two.Z);

    public static bool Vector2Equal(Vector2 one, Vector2 two) =>
        NumberUtil.FloatEqual(one.X, two.X) && NumberUtil.FloatEqual(one.Y, two.Y);

    /// <summary>A ground point at height y: (p.x, y, p.y).</summary>
    public static Vector3 ToVector3XZ(Vector2 p, float y = 0) => new(p.X, y, p.Y);

    public static Vector3 ToVector3XY(Vector2 p, float z = 0) => new(p.X, p.Y, z);

    public static Vector2 ToVector2XZ(Vector3 v) => new(v.X, v.Z);

    public static Vector2 ToVector2XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Unsigned angle in degrees between the ground-plane parts of two directions.</summary>
    public static float GetVector3DegXZ(Vector3 facedir, Vector3 targetdir)
    {
        var a = SafeNormalize(ToVector2XZ(facedir));
        var b = SafeNormalize(ToVector2XZ(targetdir));
        var dot = Math.Clamp(Vector2.Dot(a, b), -1f, 1f);
        return MathF.Acos(dot) * 57.29578f;
    }

    /// <summary>Rotates counter-clockwise by <paramref name="rad"/> radians (the angle is in radians).</summary>
    public static Vector2 RotateDeg(Vector2 v, float rad)
    {
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Coordinates of <paramref name="target"/> in a frame at <paramref name="ori"/> whose y axis is <paramref name="yAxis"/> and x axis points to its right.</summary>
    public static Vector2 ToLocalPos(Vector2 target, Vector2 ori, Vector2 yAxis)
    {
        var y = SafeNormalize(yAxis);
        var x = RotateDeg(y, -1.5707964f);
        var d = target - ori;
        return new Vector2(Vector2.Dot(d, x), Vector2.Dot(d, y));
    }

    /// <summary>True when the target is left of a heading; only x and y are used.</summary>
    public static bool IsAtLeftSide(Vector3 target, Vector3 pos, Vector3 dir) =>
        ToLocalPos(ToVector2XY(target), ToVector2XY(pos), ToVector2XY(dir)).X < 0;

    public static bool IsAtLeftSide(Vector2 target, Vector2 pos, Vector3 dir) =>
        ToLocalPos(target, pos, ToVector2XY(dir)).X < 0;

    // ---- animation clips ----

    /// <summary>The first clip of the animator's set with that name, or null.</summary>
    public static AnimClip? GetAnimationClip(ClipAnimator? anim, string name)
    {
        if (anim.IsNull() || anim!.clipSet is null) return null;
        foreach (var c in anim.clipSet.clips)
            if (c is not null && c.name == name) return c;
        return null;
    }

    public static float GetAnimationClipLength(ClipAnimator? anim, string name) => GetAnimationClip(anim, name)?.length ?? 0f;

    /// <summary>Length of the first clip whose name starts with the prefix; logs and gives the default when none does.</summary>
    public static float GetAnimLength(ClipAnimator? anim, string namePrefix, float defaultTime)
    {
        if (!anim.IsNull() && anim!.clipSet is not null)
        {
            foreach (var c in anim.clipSet.clips)
                if (c is not null && c.name.StartsWith(namePrefix, StringComparison.Ordinal)) return c.length;
        }
        var objName = anim.IsNull() ? "null" : anim!.sceneObject.name;
        EngineLog.Error("GetAnimLength failed " + objName + " anim: " + namePrefix);
        return defaultTime;
    }

    /// <summary>
    /// Makes sure the clip calls "AnimEvent" with <paramref name="eventName"/> at its end plus the offset,
    /// and holds its last frame so an event placed after the end still fires. Adding twice is harmless.
    /// </summary>
    public static void AddAnimEndEvent(AnimClip clip, string eventName, float timeOffset)
    {
        foreach (var e in clip.events)
            if (e.functionName == "AnimEvent" && e.stringParameter == eventName) return;
        clip.AddEvent(new AnimClipEvent(clip.length + timeOffset, "AnimEvent", eventName));
        clip.wrapMode = EnumAnimWrap.HOLD_LAST;
    }

    // ---- sequences ----

    /// <summary>The tracks of the director's sequence whose output stream has that name.</summary>
    public static List<SequenceTrack> GetSequenceBindingKey(SequenceDirector director, string name)
    {
        var found = new List<SequenceTrack>();
        director.sequence?.FindOutputs(name, found);
        return found;
    }

    /// <summary>Binds <paramref name="value"/> to every track whose output has that name.</summary>
    /// <exception cref="KeyNotFoundException">No such track and <paramref name="isErrorWhenNotFound"/> is set.</exception>
    public static void SetSequenceBinding(SequenceDirector director, string name, object? value, bool isErrorWhenNotFound)
    {
        var tracks = GetSequenceBindingKey(director, name);
        if (tracks.Count == 0)
        {
            if (isErrorWhenNotFound) throw new KeyNotFoundException("The given key \"" + name + "\" was not find in the timeline.");
            return;
        }
        foreach (var t in tracks) director.SetBinding(t, value);
    }

    /// <summary>In every animation track of that name, clips authored from <paramref name="clipName"/> play <paramref name="targetClip"/> instead.</summary>
    public static void ChangeSequenceAnimationClip(SequenceDirector director, string trackName, string clipName, AnimClip? targetClip)
    {
        var sequence = director.sequence;
        if (sequence is null) return;
        foreach (var t in sequence.tracks)
        {
            if (t is not SequenceAnimationTrack track || track.name != trackName) continue;
            foreach (var c in track.clips)
                if (c is not null && c.assetName == clipName) c.animation = targetClip;
        }
    }

    // ---- hierarchy ----

    /// <summary>Destroys every child, last first.</summary>
    public static void DestroyAllChild(Transform obj)
    {
        for (var i = obj.childCount - 1; i >= 0; i--) SceneObject.Destroy(obj.GetChild(i).sceneObject);
    }

    /// <summary>
    /// The names from just below <paramref name="parent"/> down to <paramref name="obj"/>, joined by "/";
    /// null for no object. When <paramref name="parent"/> is not an ancestor, logs an error and gives the object's own name.
    /// </summary>
    public static string? GetFullNameFromParent(Transform? obj, Transform? parent)
    {
        if (obj is null) return null;
        if (parent is null) return PathBelow(obj, null);
        if (!obj.IsChildOf(parent))
        {
            EngineLog.Error(string.Format("attach point {0} not the {1} child.", obj.sceneObject.name, parent.sceneObject.name));
            return obj.sceneObject.name;
        }
        return PathBelow(obj, parent);
    }

    /// <summary>
    /// Walks <paramref name="childPath"/> down both hierarchies, copying source children missing on the
    /// target side (with their sub-trees, names and local placement). Gives the target node reached, or
    /// null when the source lacks a step (logged).
    /// </summary>
    public static Transform? CreateSameChild(Transform trans, Transform fromTrans, string childPath)
    {
        var dst = trans;
        var src = fromTrans;
        foreach (var part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var srcChild = DirectChild(src, part);
            if (srcChild is null)
            {
                EngineLog.Error("CreateSameChild failed: copy from object not have the child " + childPath + " Node:" + part);
                return null;
            }
            var dstChild = DirectChild(dst, part);
            if (dstChild is null)
            {
                var copy = SceneObject.Instantiate(srcChild.sceneObject, dst);
                copy.name = srcChild.sceneObject.name;
                dstChild = copy.transform;
                dstChild.localPosition = srcChild.localPosition;
                dstChild.localRotation = srcChild.localRotation;
                dstChild.localScale = srcChild.localScale;
            }
            src = srcChild;
            dst = dstChild;
        }
        return dst;
    }

    // ---- lists ----

    /// <summary>Same count and every element of <paramref name="b"/> found in <paramref name="a"/>; multiplicity is not checked.</summary>
    public static bool IsListHaveSameElements<T>(IList<T> a, IList<T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var e in b)
            if (!a.Contains(e)) return false;
        return true;
    }

    public static string ListToString<T>(IEnumerable<T> list, string sep) => string.Join(sep, list);

    internal static string PathBelow(Transform obj, Transform? root)
    {
        var names = new List<string>();
        for (var t = obj; t is not null && t != root; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static Transform? DirectChild(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.sceneObject.name == name) return c;
        }
        return null;
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        // A zero direction stays zero instead of becoming NaN.
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }
}
