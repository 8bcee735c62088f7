using System.Reflection;
using engine;

namespace ostrum;

/// <summary>
/// The one list of what a script may reach on a .NET value or class. Every member lookup of the
/// binding asks here first: static and instance, declared and inherited, fields, properties,
/// events, methods, nested classes, indexers, operators and constructors. A member is reachable
/// when it is public and declared by a public type of this project's own namespaces or of a few
/// plain runtime families (the root object, enumerations, arrays, dates, collections, vectors).
/// Nothing of <see cref="Type"/>, reflection or <see cref="Delegate"/> is reachable, GetType
/// nowhere, and of an exception only its message; the host's hooks and services kept in statics
/// are not replaced. What the project's own code marks <see cref="ScriptHiddenAttribute"/> (file
/// access by path, secrets, settings that guard saved data or content) is refused too.
/// </summary>
internal static class LuaAllowList
{
    private static readonly HashSet<string> open_namespaces_ =
    [
        "engine", "ostrum", "gameplay", "ApiCoustomWrap",
        "System.Collections", "System.Collections.Generic", "System.Numerics",
    ];

    private static readonly HashSet<Type> open_types_ =
    [
        typeof(object), typeof(ValueType), typeof(Enum), typeof(Array), typeof(Nullable<>),
        typeof(DateTime), typeof(TimeSpan), typeof(DateTimeOffset),
    ];

    // What Lua gets for obj.someEvent: the binding's own handle with Add and Remove.
    private static readonly Type? event_handle_ = typeof(NLua.Lua).Assembly.GetType("NLua.Method.RegisterEventHandler");

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Names come from scripts, so the answers kept are bounded.
    private const int MaxCached = 8192;
    private static readonly Dictionary<(Type, string, bool), (string? refusal, bool found)> cache_ = new();
    private static readonly Dictionary<Type, string?> construct_cache_ = new();
    private static readonly object lock_ = new();

    /// <summary>
    /// Why a script may not read (or write) the member <paramref name="name"/> of a value or class of
    /// <paramref name="type"/>, or null when it may; <paramref name="found"/> tells whether any public
    /// member of that name exists there, declared or inherited.
    /// </summary>
    public static string? Refusal(Type type, string name, bool write, out bool found)
    {
        lock (lock_)
        {
            if (!cache_.TryGetValue((type, name, write), out var known))
            {
                known = Find(type, name, write);
                if (cache_.Count >= MaxCached) cache_.Clear();
                cache_[(type, name, write)] = known;
            }
            found = known.found;
            return known.refusal;
        }
    }

    /// <summary>Why a script may not call this one method (an indexer's accessor), or null when it may.</summary>
    public static string? Refusal(MethodInfo method) => Refusal(method, write: false);

    /// <summary>Why a script may not create an object of <paramref name="type"/>, or null when it may.</summary>
    public static string? RefusalToConstruct(Type type)
    {
        // Asked on every Vector3(...) a script makes; the attribute scan behind it is slow, so the answer is kept.
        lock (lock_)
        {
            if (!construct_cache_.TryGetValue(type, out var refusal))
            {
                refusal = Closed(type) ?? (IsOpen(type) ? null : $"creating a {NameOf(type)} is not allowed");
                if (construct_cache_.Count >= MaxCached) construct_cache_.Clear();
                construct_cache_[type] = refusal;
            }
            return refusal;
        }
    }

    private static (string?, bool) Find(Type type, string name, bool write)
    {
        var closed = Closed(type);
        if (closed is not null) return (closed, true);
        if (name == nameof(GetType)) return ("access to GetType is not allowed", true);
        if (typeof(Exception).IsAssignableFrom(type))
        {
            // Whichever class declares it, the message is all a script reads of an exception.
            if (name == nameof(Exception.Message) && !write) return (null, true);
            return ($"access to {NameOf(type)}.{name} is not allowed; an exception shows only its Message", true);
        }
        var found = false;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMember(name, Declared))
            {
                found = true;
                var refusal = Refusal(m, write);
                if (refusal is not null) return (refusal, true);
            }
        }
        return (null, found);
    }

    /// <summary>Why nothing at all of a value or class of this type is reachable, or null.</summary>
    private static string? Closed(Type type)
    {
        var reflective = typeof(MemberInfo).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || (type.Namespace ?? "").StartsWith("System.Reflection", StringComparison.Ordinal);
        return reflective || type.IsDefined(typeof(ScriptHiddenAttribute), inherit: true)
            ? $"access to members of {NameOf(type)} is not allowed"
            : null;
    }

    private static string? Refusal(MemberInfo m, bool write)
    {
        var declaring = m.DeclaringType;
        var denied = $"access to {(declaring is null ? "" : NameOf(declaring))}.{m.Name} is not allowed";
        if (declaring is null || !IsOpen(declaring)) return denied;
        if (m.GetCustomAttribute<ScriptHiddenAttribute>(inherit: true) is { } hidden && (write || !hidden.readable)) return denied;
        var open = m switch
        {
            FieldInfo f => f.IsPublic && !(write && (f.IsInitOnly || f.IsLiteral || (f.IsStatic && IsHook(f.FieldType)))),
            PropertyInfo p => (write ? p.SetMethod : p.GetMethod) is { IsPublic: true } setter
                && !(write && setter.IsStatic && IsHook(p.PropertyType)),
            MethodBase b => b.IsPublic,
            EventInfo e => e.AddMethod is { IsPublic: true },
            Type nested => nested.IsNestedPublic,
            _ => false,
        };
        return open ? null : denied;
    }

    /// <summary>
    /// A hook or service the host keeps in a static (the scene file finder, the log, the clock, the
    /// input devices): a script may use it but not replace it, since a replacement runs for the host.
    /// </summary>
    private static bool IsHook(Type type) => type.IsInterface || typeof(Delegate).IsAssignableFrom(type);

    /// <summary>A type as a reader writes it: "ostrum.MyAction&lt;String&gt;".</summary>
    internal static string NameOf(Type type)
    {
        var prefix = type.IsNested && type.DeclaringType is { } outer ? NameOf(outer) + "." : type.Namespace is null ? "" : type.Namespace + ".";
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick < 0) return prefix + name;
        return prefix + name[..tick] + "<" + string.Join(", ", Array.ConvertAll(type.GetGenericArguments(), a => a.Name)) + ">";
    }

    private static bool IsOpen(Type type)
    {
        if (type == event_handle_) return true;
        if (!type.IsVisible) return false;
        if (type.IsGenericType) type = type.GetGenericTypeDefinition();
        return open_types_.Contains(type) || open_namespaces_.Contains(type.Namespace ?? "");
    }
}
