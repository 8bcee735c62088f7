/*
 * Copies a scene object tree in two passes that share one map from each original object, transform
 * and component to its counterpart. CopyTree first builds the whole tree recursively and fills the
 * map; then CopyDetached sets the component fields through CopyValue, which looks up references in
 * that map. FieldsOf decides which component fields take part and caches the answer per type.
 */
using System.Collections;
using System.Reflection;

namespace engine;

/// <summary>
/// Deep copy of a scene object tree for instantiation. Components are created fresh (so their own
/// initialisers run) and their public fields are copied; references that point inside the
/// original tree are redirected to the matching parts of the copy, references outside it are kept.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject CopyDetached(SceneObject original)
    {
        // Keys are compared by reference, so a type that overrides Equals cannot merge two
        // distinct originals into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Waits until the whole tree exists, since a component of the first child may refer to the
        // second child, whose entry is made later. The field pass only reads the map, which must
        // not gain entries during this loop.
        foreach (var pair in map)
        {
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.name, src.transform is RectTransform);
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        dst.transform.CopyLocalFrom(src.transform);
        if (src.transform is RectTransform sr && dst.transform is RectTransform dr)
        {
            dr.anchorMin = sr.anchorMin;
            dr.anchorMax = sr.anchorMax;
            dr.pivot = sr.pivot;
            dr.anchoredPosition = sr.anchoredPosition;
            dr.sizeDelta = sr.sizeDelta;
        }
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c.isDestroyed) continue;
            // Needs a public parameterless constructor; without one this throws and the whole copy
            // ends.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // Set by hand because FieldsOf stops short of Component, so the field pass does not
            // carry it over.
            cc.enabled = c.enabled;
            map[c] = cc;
        }
        for (var i = 0; i < src.transform.childCount; i++)
        {
            var child = CopyTree(src.transform.GetChild(i).sceneObject, map);
            child.transform.SetParent(dst.transform);
        }
        // Attach after the fields are copied would be ideal, but the object is detached: no hooks run yet.
        foreach (var c in src.components)
        {
            // Destroyed components got no entry above, so they are left out here too.
            if (map.TryGetValue(c, out var cc)) dst.Attach((Component)cc);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsEnum || value is Delegate) return value;
        if (value is Array array)
        {
            var result = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
            return result;
        }
        if (value is IList list && type.IsGenericType && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var result = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) result.Add(CopyValue(item, map));
            return result;
        }
        // Plain classes are rebuilt from their public fields alone; other state stays as the
        // constructor left it.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var result = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                f.SetValue(result, CopyValue(f.GetValue(value), map));
            return result;
        }
        // What fits no case, such as a Dictionary or a class without a public parameterless
        // constructor, is shared with the original.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type t) => fields_cache_.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            // Walking up the bases with DeclaredOnly finds private fields of base classes, which
            // GetFields on the derived type leaves out, and lists no inherited field twice.
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic || f.GetCustomAttribute<SerializedFieldAttribute>() is not null) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fields_cache_ = new();
}
