using System.Reflection;
using LuaState = KeraLua.Lua;

namespace ostrum;

/// <summary>
/// The public methods of one name on one class, as a script calls them: obj:Name(...) or
/// Class.Name(...). Every call weighs the overloads against the arguments it is given, afresh; no
/// choice or argument conversion is carried over from an earlier call. (Reusing the previous
/// call's choice mixed up overloads and handed a Lua function where a delegate was due as soon as
/// the arguments changed kind, or on any second call of a method a class inherits.) Generic
/// methods that take a handler of a generic delegate type (the typed Subscribe&lt;T1&gt; family,
/// LoadAssetAsync&lt;T&gt;) are left out: weighing one against a Lua function brings the process
/// down. Scripts give typed handlers through <see cref="LuaCallback"/>.
/// </summary>
internal sealed class LuaMethodGroup
{
    private static readonly Dictionary<(Type, string, bool), (LuaMethodGroup?, string?)> cache_ = new();
    private static readonly object lock_ = new();

    private readonly Type type_;
    private readonly string name_;
    private readonly bool is_static_;
    private readonly MethodInfo[] candidates_;
    private readonly LuaFastCall.Invoker?[] fast_;

    private LuaMethodGroup(Type type, string name, bool isStatic, MethodInfo[] candidates)
    {
        type_ = type;
        name_ = name;
        is_static_ = isStatic;
        candidates_ = candidates;
        fast_ = Array.ConvertAll(candidates, c => LuaFastCall.For(c));
    }

    /// <summary>
    /// The instance (or, with <paramref name="isStatic"/>, the static) methods named
    /// <paramref name="name"/> on <paramref name="type"/>, declared or inherited; null when the name
    /// is not only methods there (a field, a property, an event, a class: the binding serves it), or
    /// with <paramref name="refusal"/> when scripts cannot call any of them.
    /// </summary>
    public static LuaMethodGroup? For(Type type, string name, bool isStatic, out string? refusal)
    {
        lock (lock_)
        {
            if (!cache_.TryGetValue((type, name, isStatic), out var known))
            {
                known = Find(type, name, isStatic);
                cache_[(type, name, isStatic)] = known;
            }
            refusal = known.Item2;
            return known.Item1;
        }
    }

    /// <summary>
    /// Calls the method that fits the arguments on the stack (after the method itself at slot 1 and,
    /// for an instance method, the receiver) and leaves its results on top: its value unless it
    /// returns nothing, then its out and ref arguments. Answers how many it left, or why no call was made.
    /// </summary>
    public string? Call(LuaState s, LuaGates binding, out int results)
    {
        try
        {
            return CallFitting(s, binding, out results);
        }
        catch (Exception e)
        {
            results = 0;
            return LuaGates.Failure(type_, name_, e);
        }
    }

    private string? CallFitting(LuaState s, LuaGates binding, out int results)
    {
        results = 0;
        object? target = null;
        if (!is_static_)
        {
            target = binding.RawObject(s, 2);
            if (!type_.IsInstanceOfType(target))
                return $"{name_} is a method of {LuaAllowList.NameOf(type_)}: call it as value:{name_}(...)";
        }
        // Numbers, booleans and values of the exact types go straight in: the first overload is
        // tried with the stack as it is, the others in their turn below.
        if (fast_[0] is { } first)
        {
            var n = first(s, is_static_ ? 2 : 3, target, binding.rawObject, binding.pushValue);
            if (n >= 0)
            {
                results = n;
                return null;
            }
        }
        // The general path weighs the arguments alone.
        s.Remove(1);
        if (!is_static_) s.Remove(1);
        for (var k = 0; k < candidates_.Length; k++)
        {
            var candidate = candidates_[k];
            if (k > 0 && fast_[k] is { } fast)
            {
                var n = fast(s, 1, target, binding.rawObject, binding.pushValue);
                if (n >= 0)
                {
                    results = n;
                    return null;
                }
            }
            if (!binding.Match(s, candidate, out var args, out var outs)) continue;
            var method = candidate.IsGenericMethodDefinition ? Close(candidate, args) : candidate;
            if (method is null) return $"the type arguments of {LuaAllowList.NameOf(type_)}.{name_} cannot be told from its arguments";
            var value = method.Invoke(target, args);
            if (!s.CheckStack(outs.Length + 8)) return "stack overflow";
            if (method.ReturnType != typeof(void)) results = binding.PushMultiple(s, value);
            foreach (var i in outs) binding.Push(s, args[i]);
            results += outs.Length;
            return null;
        }
        return $"Invalid arguments to method {LuaAllowList.NameOf(type_)}.{name_}";
    }

    /// <summary>What tostring shows of a method taken as a value.</summary>
    public override string ToString() => LuaAllowList.NameOf(type_) + "." + name_;

    private static (LuaMethodGroup?, string?) Find(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var members = type.GetMember(name, flags);
        if (members.Length == 0) return (null, null);
        var plain = new List<MethodInfo>(members.Length);
        foreach (var m in members)
        {
            if (m is not MethodInfo method) return (null, null);
            if (!(method.IsGenericMethodDefinition && TakesOpenDelegate(method))) plain.Add(method);
        }
        if (plain.Count == 0) return (null, $"{type.Name}.{name} takes a handler of a generic type and cannot be called from scripts");
        return (new LuaMethodGroup(type, name, isStatic, Ordered(plain)), null);
    }

    /// <summary>Fewer parameters are weighed first, and among equals the order is fixed, so a call picks the same overload every time.</summary>
    private static MethodInfo[] Ordered(List<MethodInfo> methods)
    {
        var ordered = methods.ToArray();
        Array.Sort(ordered, (a, b) =>
        {
            var byCount = a.GetParameters().Length.CompareTo(b.GetParameters().Length);
            return byCount != 0 ? byCount : string.CompareOrdinal(b.ToString(), a.ToString());
        });
        return ordered;
    }

    private static bool TakesOpenDelegate(MethodInfo m)
    {
        foreach (var p in m.GetParameters())
            if (typeof(Delegate).IsAssignableFrom(p.ParameterType) && p.ParameterType.ContainsGenericParameters) return true;
        return false;
    }

    /// <summary>A generic method made concrete from the types of the values given for its parameters, or null.</summary>
    private static MethodInfo? Close(MethodInfo method, object?[] args)
    {
        var found = new Dictionary<Type, Type>();
        var parameters = method.GetParameters();
        for (var i = 0; i < parameters.Length && i < args.Length; i++)
            Infer(parameters[i].ParameterType, args[i]?.GetType(), found);
        var generic = method.GetGenericArguments();
        var concrete = new Type[generic.Length];
        for (var i = 0; i < generic.Length; i++)
            if (!found.TryGetValue(generic[i], out concrete[i]!)) return null;
        return method.MakeGenericMethod(concrete);
    }

    private static void Infer(Type parameter, Type? given, Dictionary<Type, Type> found)
    {
        if (given is null || !parameter.ContainsGenericParameters) return;
        if (parameter.IsByRef) parameter = parameter.GetElementType()!;
        if (parameter.IsGenericParameter)
        {
            found.TryAdd(parameter, given);
            return;
        }
        if (parameter.IsArray)
        {
            if (given.IsArray) Infer(parameter.GetElementType()!, given.GetElementType(), found);
            return;
        }
        if (!parameter.IsGenericType) return;
        var shape = parameter.GetGenericTypeDefinition();
        var match = ShapedAs(given, shape);
        if (match is null) return;
        var wanted = parameter.GetGenericArguments();
        var have = match.GetGenericArguments();
        for (var i = 0; i < wanted.Length; i++) Infer(wanted[i], have[i], found);
    }

    /// <summary><paramref name="type"/>, a base class or an interface of it made from <paramref name="shape"/>, or null.</summary>
    private static Type? ShapedAs(Type type, Type shape)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == shape) return t;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == shape) return i;
        return null;
    }
}
