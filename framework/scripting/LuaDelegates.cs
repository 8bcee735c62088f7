using System.Reflection;
using NLua;
using NLua.Method;

namespace ostrum;

/// <summary>
/// Lets a Lua function stand where the host takes a delegate (a callback field, a handler
/// argument, an event). The binding's own delegate generator emits code the runtime refuses and
/// brings the process down, so every delegate type that the exposed classes take is registered
/// here, before any script runs, with a handler class of matching signature that calls the Lua
/// function. A Lua error in a handler reaches the caller as a <see cref="NLua.Exceptions.LuaScriptException"/>.
/// Registration is process-wide, as the binding's delegate table is.
/// </summary>
internal static class LuaDelegates
{
    private const int MaxArguments = 8;
    private static readonly object lock_ = new();
    private static readonly HashSet<Type> scanned_ = new();
    private static readonly HashSet<Type> registered_ = new();
    // The binding's delegate table is process-wide; any live environment can register into it.
    private static NLua.Lua? lua_;
    // The environment whose instruction budget a handler's call spends.
    private static LuaEnv? env_;

    private static readonly Type[] actions_ =
    [
        typeof(Action0), typeof(Action1<>), typeof(Action2<,>), typeof(Action3<,,>), typeof(Action4<,,,>),
        typeof(Action5<,,,,>), typeof(Action6<,,,,,>), typeof(Action7<,,,,,,>), typeof(Action8<,,,,,,,>),
    ];

    private static readonly Type[] funcs_ =
    [
        typeof(Func0<>), typeof(Func1<,>), typeof(Func2<,,>), typeof(Func3<,,,>), typeof(Func4<,,,,>),
    ];

    /// <summary>Registers the delegate types taken by the public members of <paramref name="types"/>.</summary>
    public static void RegisterFor(LuaEnv env, IEnumerable<Type> types)
    {
        lock (lock_)
        {
            env_ = env;
            lua_ = env.lua;
            foreach (var t in types) Scan(lua_, t);
        }
    }

    /// <summary>Whether a Lua function can be given where <paramref name="delegateType"/> is taken.</summary>
    public static bool IsRegistered(Type delegateType)
    {
        lock (lock_) return registered_.Contains(delegateType);
    }

    /// <summary>
    /// A delegate of <paramref name="delegateType"/> that calls <paramref name="function"/>, for the
    /// hubs that take any delegate type (the scripts pick the handler type the publishers use).
    /// </summary>
    public static Delegate Make(Type delegateType, LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(function);
        Type? handler;
        lock (lock_) handler = lua_ is not null && Register(lua_, delegateType) ? HandlerFor(delegateType) : null;
        if (handler is null)
            throw new ArgumentException($"a Lua function cannot stand for {delegateType.Name}");
        var target = (LuaDelegate)Activator.CreateInstance(handler)!;
        target.Function = function;
        return Delegate.CreateDelegate(delegateType, target, nameof(Action0.CallFunction));
    }

    private static void Scan(NLua.Lua lua, Type type)
    {
        if (!scanned_.Add(type)) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var f in type.GetFields(all)) Register(lua, f.FieldType);
        foreach (var p in type.GetProperties(all)) Register(lua, p.PropertyType);
        foreach (var e in type.GetEvents(all))
            if (e.EventHandlerType is not null) Register(lua, e.EventHandlerType);
        foreach (var m in type.GetMethods(all))
        {
            if (m.IsGenericMethodDefinition) continue;
            foreach (var p in m.GetParameters()) Register(lua, p.ParameterType);
        }
        foreach (var c in type.GetConstructors())
            foreach (var p in c.GetParameters()) Register(lua, p.ParameterType);
        // Nested classes (receipts, managers) are reached through their outer class.
        foreach (var n in type.GetNestedTypes(BindingFlags.Public)) Scan(lua, n);
    }

    private static bool Register(NLua.Lua lua, Type type)
    {
        if (registered_.Contains(type)) return true;
        if (!typeof(Delegate).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Delegate) || type == typeof(MulticastDelegate)) return false;
        if (type.ContainsGenericParameters) return false;
        var handler = HandlerFor(type);
        if (handler is null) return false;
        lua.RegisterLuaDelegateType(type, handler);
        registered_.Add(type);
        return true;
    }

    /// <summary>The handler class for a delegate's signature, or null for by-ref or too many parameters.</summary>
    private static Type? HandlerFor(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke is null) return null;
        var ps = invoke.GetParameters();
        if (ps.Length > MaxArguments) return null;
        var args = new List<Type>(ps.Length + 1);
        foreach (var p in ps)
        {
            if (p.ParameterType.IsByRef || p.ParameterType.IsPointer) return null;
            args.Add(p.ParameterType);
        }
        Type definition;
        if (invoke.ReturnType == typeof(void))
        {
            definition = actions_[ps.Length];
        }
        else
        {
            if (ps.Length >= funcs_.Length || invoke.ReturnType.IsByRef) return null;
            definition = funcs_[ps.Length];
            args.Add(invoke.ReturnType);
        }
        return args.Count == 0 ? definition : definition.MakeGenericType(args.ToArray());
    }

    /// <summary>Calls the function; its first result becomes the handler's result.</summary>
    private static object? Call(LuaFunction? function, params object?[] args)
    {
        if (function is null) return null;
        var env = env_;
        env?.EnterCall();
        try
        {
            var results = function.Call(args);
            return results is { Length: > 0 } ? results[0] : null;
        }
        finally
        {
            env?.ExitCall();
        }
    }

    /// <summary>Lua numbers arrive as doubles or longs; a numeric result is converted to the declared type.</summary>
    private static TR Result<TR>(object? value)
    {
        if (value is null) return default!;
        if (value is TR typed) return typed;
        var target = Nullable.GetUnderlyingType(typeof(TR)) ?? typeof(TR);
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal)))
            return (TR)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        if (target.IsEnum && value is IConvertible) return (TR)Enum.ToObject(target, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        throw new InvalidCastException($"the Lua handler returned {value.GetType().Name}, not {typeof(TR).Name}");
    }

    // The handler classes: one CallFunction of the delegate's own signature each.

    private sealed class Action0 : LuaDelegate
    {
        public void CallFunction() => Call(Function);
    }

    private sealed class Action1<T1> : LuaDelegate
    {
        public void CallFunction(T1 a1) => Call(Function, a1);
    }

    private sealed class Action2<T1, T2> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2) => Call(Function, a1, a2);
    }

    private sealed class Action3<T1, T2, T3> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3) => Call(Function, a1, a2, a3);
    }

    private sealed class Action4<T1, T2, T3, T4> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4) => Call(Function, a1, a2, a3, a4);
    }

    private sealed class Action5<T1, T2, T3, T4, T5> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Call(Function, a1, a2, a3, a4, a5);
    }

    private sealed class Action6<T1, T2, T3, T4, T5, T6> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Call(Function, a1, a2, a3, a4, a5, a6);
    }

    private sealed class Action7<T1, T2, T3, T4, T5, T6, T7> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7) => Call(Function, a1, a2, a3, a4, a5, a6, a7);
    }

    private sealed class Action8<T1, T2, T3, T4, T5, T6, T7, T8> : LuaDelegate
    {
        public void CallFunction(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8) => Call(Function, a1, a2, a3, a4, a5, a6, a7, a8);
    }

    private sealed class Func0<TR> : LuaDelegate
    {
        public TR CallFunction() => Result<TR>(Call(Function));
    }

    private sealed class Func1<T1, TR> : LuaDelegate
    {
        public TR CallFunction(T1 a1) => Result<TR>(Call(Function, a1));
    }

    private sealed class Func2<T1, T2, TR> : LuaDelegate
    {
        public TR CallFunction(T1 a1, T2 a2) => Result<TR>(Call(Function, a1, a2));
    }

    private sealed class Func3<T1, T2, T3, TR> : LuaDelegate
    {
        public TR CallFunction(T1 a1, T2 a2, T3 a3) => Result<TR>(Call(Function, a1, a2, a3));
    }

    private sealed class Func4<T1, T2, T3, T4, TR> : LuaDelegate
    {
        public TR CallFunction(T1 a1, T2 a2, T3 a3, T4 a4) => Result<TR>(Call(Function, a1, a2, a3, a4));
    }
}
