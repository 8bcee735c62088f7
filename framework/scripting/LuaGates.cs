using System.Reflection;
using KeraLua;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using LuaNative = KeraLua.LuaFunction;

namespace ostrum;

/// <summary>
/// The native side of every metamethod of .NET values and classes in Lua: member reads and writes,
/// indexing, calls, constructors, operators and text. Each gate asks <see cref="LuaAllowList"/>
/// first, lets the binding do the work, and lets no exception out: it answers nil and its results,
/// or an error text alone, which the Lua side raises at the script's line. So nothing a script does
/// with a .NET value unwinds through native frames, and a failure is an error pcall can catch.
/// </summary>
internal sealed class LuaGates
{
    /// <summary>The longest array a script may make with Class[n].</summary>
    public const int MaxArrayLength = 1 << 20;

    private delegate int GetMemberFn(LuaState s, ProxyType type, object? obj, string name, BindingFlags flags);
    private delegate bool TrySetMemberFn(LuaState s, ProxyType type, object? target, BindingFlags flags, out string detail);
    private delegate int OperatorFn(LuaState s, string op, ObjectTranslator translator);
    private delegate int NegateFn(LuaState s, ObjectTranslator translator);
    private delegate int Gate(LuaState s);

    private readonly ObjectTranslator translator_;
    private readonly Func<LuaState, int, object?> raw_object_;
    private readonly Action<LuaState, object?> push_;
    private readonly Func<LuaState, int, Type, object?> as_type_;
    private readonly Action<LuaState, Type> push_type_;
    private readonly Action<LuaState, LuaNative> push_function_;
    private readonly GetMemberFn get_member_;
    private readonly TrySetMemberFn set_member_;
    private readonly Func<LuaState, int> construct_;
    private readonly Func<LuaState, int> call_delegate_;
    private readonly OperatorFn operator_;
    private readonly NegateFn negate_;
    private readonly Func<Type, MethodBase, LuaNative> wrap_method_;
    // Wrappers of the methods the guard picks, one per method for the life of the state.
    private readonly Dictionary<MethodBase, LuaNative> wrappers_ = new();

    // The gates as native functions; these fields keep them alive for the life of the state.
    public readonly LuaNative index;
    public readonly LuaNative newIndex;
    public readonly LuaNative classIndex;
    public readonly LuaNative classNewIndex;
    public readonly LuaNative construct;
    public readonly LuaNative call;
    public readonly LuaNative op;
    public readonly LuaNative text;

    public LuaGates(NLua.Lua lua)
    {
        translator_ = TranslatorOf(lua);
        var meta = translator_.MetaFunctionsInstance;
        raw_object_ = Internal<Func<LuaState, int, object?>>(translator_, "GetRawNetObject");
        push_ = Internal<Action<LuaState, object?>>(translator_, "Push");
        as_type_ = Internal<Func<LuaState, int, Type, object?>>(translator_, "GetAsType");
        push_type_ = Internal<Action<LuaState, Type>>(translator_, "PushType");
        push_function_ = Internal<Action<LuaState, LuaNative>>(translator_, "PushFunction");
        get_member_ = Internal<GetMemberFn>(meta, "GetMember");
        set_member_ = Internal<TrySetMemberFn>(meta, "TrySetMember");
        construct_ = Internal<Func<LuaState, int>>(meta, "CallConstructorInternal");
        call_delegate_ = Internal<Func<LuaState, int>>(meta, "CallDelegateInternal");
        operator_ = Internal<OperatorFn>(null, "MatchOperator");
        negate_ = Internal<NegateFn>(null, "UnaryNegationLua");
        wrap_method_ = MethodWrapperFactory(translator_);
        index = Guard(s => Member(s, write: false));
        newIndex = Guard(s => Member(s, write: true));
        classIndex = Guard(s => ClassMember(s, write: false));
        classNewIndex = Guard(s => ClassMember(s, write: true));
        construct = Guard(Construct);
        call = Guard(Call);
        op = Guard(Operator);
        text = Guard(Text);
    }

    /// <summary>The tag the binding marks its metatables with.</summary>
    public IntPtr tag => translator_.Tag;

    /// <summary>The .NET object of a userdata at <paramref name="index"/>, or null.</summary>
    public object? RawObject(LuaState s, int index) => raw_object_(s, index);

    /// <summary>Pushes a class, as scripts see it under CS.</summary>
    public void PushType(LuaState s, Type type) => push_type_(s, type);

    // index(obj, key): nil, value, cacheable; newindex(obj, key, value): nothing. Or the error alone.
    private int Member(LuaState s, bool write)
    {
        var obj = raw_object_(s, 1);
        if (obj is null) return Fail(s, "trying to index an invalid object reference");
        var type = obj.GetType();
        if (s.Type(2) == LuaType.String)
        {
            var name = s.ToString(2, false);
            var refusal = LuaAllowList.Refusal(type, name, write, out var found);
            if (refusal is not null) return Fail(s, refusal);
            if (found) return write ? SetMember(s, type, obj, BindingFlags.Instance) : GetMember(s, type, obj, name, BindingFlags.Instance);
        }
        return write ? SetItem(s, obj, type) : GetItem(s, obj, type);
    }

    // class_index(class, key): nil, value, where a number makes an array of the class;
    // class_newindex(class, key, value): nothing. Or the error alone.
    private int ClassMember(LuaState s, bool write)
    {
        if (raw_object_(s, 1) is not ProxyType proxy) return Fail(s, "trying to index an invalid type reference");
        var type = proxy.UnderlyingSystemType;
        if (!write && s.Type(2) == LuaType.Number) return NewArray(s, type, s.ToNumber(2));
        if (s.Type(2) != LuaType.String) return write ? Fail(s, "property names must be strings") : Nothing(s);
        var name = s.ToString(2, false);
        var refusal = LuaAllowList.Refusal(type, name, write, out var found);
        if (refusal is not null) return Fail(s, refusal);
        if (!found) return Fail(s, $"{type.Name} has no public member {name}");
        return write ? SetMember(s, type, null, BindingFlags.Static) : GetMember(s, type, null, name, BindingFlags.Static);
    }

    // construct(class, ...): nil, the new object.
    private int Construct(LuaState s)
    {
        if (raw_object_(s, 1) is not ProxyType proxy) return Fail(s, "trying to call a constructor on an invalid type reference");
        var refusal = LuaAllowList.RefusalToConstruct(proxy.UnderlyingSystemType);
        if (refusal is not null) return Fail(s, refusal);
        return Results(s, 1, construct_(s));
    }

    // call(callee, ...): nil, the results. The callee is a method the binding found, or a delegate.
    private int Call(LuaState s)
    {
        switch (raw_object_(s, 1))
        {
            case LuaNative method:
                s.Remove(1);
                var args = s.GetTop();
                return Results(s, Math.Max(args, 1), method(s.Handle));
            case Delegate:
                return Results(s, Math.Max(s.GetTop() - 1, 1), call_delegate_(s));
            case { } other:
                return Fail(s, $"attempt to call a {other.GetType().Name} value");
            default:
                return Fail(s, "attempt to call an invalid object reference");
        }
    }

    // op(name, a, b): nil, the result of the operator method of a or b.
    private int Operator(LuaState s)
    {
        var name = s.ToString(1, false);
        s.Remove(1);
        var a = raw_object_(s, 1);
        var b = raw_object_(s, 2);
        var equality = name == "op_Equality";
        foreach (var operand in (ReadOnlySpan<object?>)[a, b])
        {
            if (operand is null) continue;
            var refusal = LuaAllowList.Refusal(operand.GetType(), name, write: false, out var found);
            // Two values the same are equal before any operator is asked; others without one are not.
            if (equality && (refusal is not null || !found)) return Answer(s, false);
            if (refusal is not null) return Fail(s, refusal);
        }
        var n = name == "op_UnaryNegation" ? negate_(s, translator_) : operator_(s, name, translator_);
        return Results(s, 3, n);
    }

    // text(obj): nil, what tostring shows; of an exception only its message.
    private int Text(LuaState s)
    {
        var shown = raw_object_(s, 1) switch
        {
            null => "invalid object reference",
            Exception e => e.Message,
            var o => o + ": " + o.GetHashCode(),
        };
        s.PushNil();
        s.PushString(shown);
        return 2;
    }

    /// <summary>A gate as a native function: whatever it throws becomes its error text.</summary>
    private static LuaNative Guard(Gate gate) => l =>
    {
        var s = LuaState.FromIntPtr(l);
        try
        {
            return gate(s);
        }
        catch (Exception e)
        {
            return Fail(s, e);
        }
    };

    private int GetMember(LuaState s, Type type, object? obj, string name, BindingFlags flags)
    {
        var guard = LuaMethodGuard.For(type, name, flags == BindingFlags.Static);
        if (guard.refusal is not null) return Fail(s, guard.refusal);
        s.SetTop(2);
        if (guard.method is not null)
        {
            s.PushNil();
            push_function_(s, Wrapper(type, guard.method));
            s.PushBoolean(true);
            return 3;
        }
        return Results(s, 3, get_member_(s, new ProxyType(type), obj, name, flags));
    }

    private int SetMember(LuaState s, Type type, object? obj, BindingFlags flags)
    {
        s.SetTop(3);
        return set_member_(s, new ProxyType(type), obj, flags, out var detail) ? 0 : Fail(s, detail);
    }

    // obj[key] for a key that names no member: an element of an array, or a public indexer; else nil.
    private int GetItem(LuaState s, object obj, Type type)
    {
        if (obj is Array array)
        {
            if (s.Type(2) != LuaType.Number) return Nothing(s);
            var problem = ElementIndex(s, array, out var i);
            return problem is not null ? Fail(s, problem) : Answer(s, array.GetValue(i));
        }
        foreach (var getter in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (getter.Name != "get_Item") continue;
            var ps = getter.GetParameters();
            if (ps.Length != 1) continue;
            var key = as_type_(s, 2, ps[0].ParameterType);
            if (key is null) continue;
            var refusal = LuaAllowList.Refusal(getter);
            if (refusal is not null) return Fail(s, refusal);
            return Answer(s, getter.Invoke(obj, [key]));
        }
        return Nothing(s);
    }

    private int SetItem(LuaState s, object obj, Type type)
    {
        if (obj is Array array)
        {
            if (s.Type(2) != LuaType.Number) return Fail(s, "an array is indexed by number");
            var problem = ElementIndex(s, array, out var i);
            if (problem is not null) return Fail(s, problem);
            var element = type.GetElementType()!;
            var value = as_type_(s, 3, element);
            if (value is null && !s.IsNil(3)) return Fail(s, $"a {s.TypeName(s.Type(3))} cannot be stored in an array of {element.Name}");
            array.SetValue(value, i);
            return 0;
        }
        foreach (var setter in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (setter.Name != "set_Item") continue;
            var ps = setter.GetParameters();
            if (ps.Length != 2) continue;
            var key = as_type_(s, 2, ps[0].ParameterType);
            var value = as_type_(s, 3, ps[1].ParameterType);
            if (key is null || (value is null && !s.IsNil(3))) continue;
            var refusal = LuaAllowList.Refusal(setter);
            if (refusal is not null) return Fail(s, refusal);
            setter.Invoke(obj, [key, value]);
            return 0;
        }
        return Fail(s, s.Type(2) == LuaType.String
            ? $"{type.Name} has no public field or property {s.ToString(2, false)}"
            : $"{type.Name} cannot be indexed by a {s.TypeName(s.Type(2))}");
    }

    /// <summary>The element index at stack slot 2 of a one-dimensional array, or why it is none.</summary>
    private static string? ElementIndex(LuaState s, Array array, out int index)
    {
        index = 0;
        if (array.Rank != 1) return "only one-dimensional arrays can be indexed";
        var n = s.ToNumber(2);
        if (!(n >= 0 && n < array.Length) || n != Math.Floor(n))
            return $"index {s.ToString(2, false)} is outside the array of length {array.Length}";
        index = (int)n;
        return null;
    }

    private int NewArray(LuaState s, Type type, double length)
    {
        if (!(length >= 0 && length <= MaxArrayLength) || length != Math.Floor(length))
            return Fail(s, $"an array of {type.Name} has a whole number of elements from 0 to {MaxArrayLength}, not {s.ToString(2, false)}");
        return Answer(s, Array.CreateInstance(type, (int)length));
    }

    private LuaNative Wrapper(Type type, MethodBase method)
    {
        if (!wrappers_.TryGetValue(method, out var wrapper))
        {
            wrapper = wrap_method_(type, method);
            wrappers_[method] = wrapper;
        }
        return wrapper;
    }

    /// <summary>
    /// The binding left <paramref name="n"/> results at the top, or an exception it means to raise
    /// among the slots from <paramref name="first"/> up: nil and the results, or the error alone.
    /// </summary>
    private int Results(LuaState s, int first, int n)
    {
        var top = s.GetTop();
        for (var i = Math.Max(first, 1); i <= top; i++)
            if (raw_object_(s, i) is LuaScriptException e) return Fail(s, e);
        if (n > top) n = top;
        s.PushNil();
        s.Insert(-(n + 1));
        return n + 1;
    }

    private int Answer(LuaState s, object? value)
    {
        s.PushNil();
        push_(s, value);
        s.PushBoolean(false);
        return 3;
    }

    private static int Nothing(LuaState s)
    {
        s.PushNil();
        s.PushNil();
        s.PushBoolean(false);
        return 3;
    }

    private static int Fail(LuaState s, string message)
    {
        s.PushString(message);
        return 1;
    }

    private static int Fail(LuaState s, Exception e) => Fail(s, MessageOf(e));

    /// <summary>What went wrong, from the innermost exception the binding or reflection wrapped.</summary>
    internal static string MessageOf(Exception e)
    {
        while (e.InnerException is not null && (e is TargetInvocationException || e is LuaScriptException { IsNetException: true }))
            e = e.InnerException;
        return string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
    }

    /// <summary>The binding's call wrapper of one given method (its target taken from the first argument).</summary>
    private static Func<Type, MethodBase, LuaNative> MethodWrapperFactory(ObjectTranslator translator)
    {
        var wrapperType = typeof(NLua.Lua).Assembly.GetType("NLua.Method.LuaMethodWrapper")
            ?? throw new MissingMemberException("NLua.Method.LuaMethodWrapper");
        var ctor = wrapperType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            [typeof(ObjectTranslator), typeof(object), typeof(ProxyType), typeof(MethodBase)], null)
            ?? throw new MissingMethodException(wrapperType.Name, ".ctor");
        var invoke = wrapperType.GetField("InvokeFunction", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(wrapperType.Name, "InvokeFunction");
        return (type, method) =>
        {
            var wrapper = ctor.Invoke([translator, null, new ProxyType(type), method]);
            return (LuaNative)invoke.GetValue(wrapper)!;
        };
    }

    private static ObjectTranslator TranslatorOf(NLua.Lua lua)
    {
        foreach (var f in typeof(NLua.Lua).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            if (f.FieldType == typeof(ObjectTranslator)) return (ObjectTranslator)f.GetValue(lua)!;
        throw new MissingFieldException(nameof(NLua.Lua), nameof(ObjectTranslator));
    }

    /// <summary>A delegate to a non-public method of the binding (static when <paramref name="target"/> is null).</summary>
    private static T Internal<T>(object? target, string name) where T : Delegate
    {
        var type = target?.GetType() ?? typeof(MetaFunctions);
        var parameters = typeof(T).GetMethod("Invoke")!.GetParameters();
        var types = Array.ConvertAll(parameters, p => p.ParameterType);
        var flags = BindingFlags.NonPublic | (target is null ? BindingFlags.Static : BindingFlags.Instance);
        var m = type.GetMethod(name, flags, null, types, null) ?? throw new MissingMethodException(type.Name, name);
        return target is null ? m.CreateDelegate<T>() : m.CreateDelegate<T>(target);
    }
}
