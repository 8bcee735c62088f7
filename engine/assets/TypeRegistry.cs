using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>Finds component and asset types by the names content files use: full name or short name.</summary>
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<(string, Type), Type?> cache_ = new();

    public static Type? Find(string name, Type baseType) => cache_.GetOrAdd((name, baseType), static key =>
    {
        var (n, b) = key;
        Type? shortMatch = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (!b.IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == n) return t;
                if (t.Name == n) shortMatch ??= t;
            }
        }
        return shortMatch;
    });
}
