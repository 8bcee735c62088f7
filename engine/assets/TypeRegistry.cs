using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>
/// Finds component and asset types by the names content files use: full name or short name. Only
/// the game's own assemblies (the engine and those built on it) can hold such types, so their types
/// are indexed once by name, and an assembly that loads later joins the index.
/// </summary>
public static class TypeRegistry
{
    private static readonly object lock_ = new();
    private static readonly ConcurrentDictionary<(string, Type), Type?> cache_ = new();
    private static readonly Dictionary<string, List<Type>> by_full_name_ = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> by_short_name_ = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> indexed_ = new();
    private static readonly string engine_name_ = typeof(TypeRegistry).Assembly.GetName().Name!;
    private static volatile bool built_;

    // Assemblies loaded since the last lookup. The load event only queues them: it can be raised in the middle of a
    // type load, where waiting for the index's lock (held by a thread whose own type loads may wait on that one) could
    // deadlock.
    private static readonly ConcurrentQueue<Assembly> loaded_ = new();

    /// <summary>Builds the index now, on the calling thread: start-up does it on a thread of its own, ahead of the first scene read.</summary>
    public static void Prepare() => Build();

    public static Type? Find(string name, Type baseType)
    {
        if (!built_) Build();
        while (loaded_.TryDequeue(out var asm)) Add(asm, fromLoad: true);
        return cache_.GetOrAdd((name, baseType), static key =>
        {
            var (n, b) = key;
            lock (lock_)
            {
                return First(by_full_name_, n, b) ?? First(by_short_name_, n, b);
            }
        });
    }

    private static Type? First(Dictionary<string, List<Type>> index, string name, Type baseType)
    {
        if (!index.TryGetValue(name, out var types)) return null;
        foreach (var t in types)
            if (baseType.IsAssignableFrom(t)) return t;
        return null;
    }

    private static void Build()
    {
        lock (lock_)
        {
            if (built_) return;
            AppDomain.CurrentDomain.AssemblyLoad += static (_, e) => loaded_.Enqueue(e.LoadedAssembly);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) Add(asm, fromLoad: false);
            // A game assembly the program references may not have loaded yet when its first scene is read.
            if (Assembly.GetEntryAssembly() is { } entry) AddReferenced(entry, new HashSet<Assembly> { entry });
            built_ = true;
        }
    }

    private static void AddReferenced(Assembly from, HashSet<Assembly> seen)
    {
        foreach (var name in from.GetReferencedAssemblies())
        {
            // The runtime's own assemblies are strong-named and never build on the engine: not worth loading.
            if (name.GetPublicKeyToken() is { Length: > 0 }) continue;
            Assembly asm;
            try
            {
                asm = Assembly.Load(name);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException)
            {
                continue;
            }
            if (!seen.Add(asm) || !IsGameAssembly(asm)) continue;
            Add(asm, fromLoad: false);
            AddReferenced(asm, seen);
        }
    }

    private static void Add(Assembly asm, bool fromLoad)
    {
        if (asm.IsDynamic || !IsGameAssembly(asm)) return;
        lock (lock_)
        {
            if (!indexed_.Add(asm)) return;
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (t.FullName is { } full) Append(by_full_name_, full, t);
                Append(by_short_name_, t.Name, t);
            }
            // Names that found nothing before may name a type of this assembly.
            if (fromLoad) cache_.Clear();
        }
    }

    private static void Append(Dictionary<string, List<Type>> index, string name, Type t)
    {
        if (!index.TryGetValue(name, out var list)) index[name] = list = new List<Type>(1);
        list.Add(t);
    }

    private static bool IsGameAssembly(Assembly asm)
    {
        if (asm == typeof(TypeRegistry).Assembly) return true;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engine_name_) return true;
        return false;
    }
}
