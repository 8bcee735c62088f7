using System.Reflection;

namespace ostrum;

/// <summary>
/// Keeps scripts away from generic methods that take a handler of a generic delegate type (the
/// typed Subscribe&lt;T1&gt; family, LoadAssetAsync&lt;T&gt;): when the binding weighs such an overload
/// against a Lua function it tries to build an open delegate, which brings the process down.
/// Scripts see the non-generic overload of such a name instead, and give typed handlers through
/// <see cref="LuaCallback"/>.
/// </summary>
internal static class LuaMethodGuard
{
    /// <summary>What a member lookup does: go on as usual (both null), use one method, or refuse with a text.</summary>
    public readonly record struct Guard(MethodInfo? method, string? refusal);

    private static readonly Dictionary<(Type, string, bool), Guard> cache_ = new();
    private static readonly object lock_ = new();

    /// <summary>The guard of the instance (or, with <paramref name="isStatic"/>, the static) methods named <paramref name="name"/>.</summary>
    public static Guard For(Type type, string name, bool isStatic = false)
    {
        lock (lock_)
        {
            if (cache_.TryGetValue((type, name, isStatic), out var known)) return known;
            var guard = Find(type, name, isStatic);
            cache_[(type, name, isStatic)] = guard;
            return guard;
        }
    }

    private static Guard Find(Type type, string name, bool isStatic)
    {
        var guarded = false;
        var plain = new List<MethodInfo>();
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            if (m.IsGenericMethodDefinition && TakesOpenDelegate(m)) guarded = true;
            else plain.Add(m);
        }
        if (!guarded) return default;
        if (plain.Count == 1) return new Guard(plain[0], null);
        if (plain.Count == 0) return new Guard(null, $"{type.Name}.{name} takes a handler of a generic type and cannot be called from scripts");
        // Several plain overloads: the binding chooses among them; a script gives no handler there.
        return default;
    }

    private static bool TakesOpenDelegate(MethodInfo m)
    {
        foreach (var p in m.GetParameters())
            if (typeof(Delegate).IsAssignableFrom(p.ParameterType) && p.ParameterType.ContainsGenericParameters) return true;
        return false;
    }
}
