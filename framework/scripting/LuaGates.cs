using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.InteropServices;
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
/// with a .NET value unwinds through native frames, and a failure is an error pcall can catch. What
/// a member throws reaches the script as the member's name and the exception's message, nothing more.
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
    private delegate bool MatchFn(LuaState s, MethodBase method, out object?[] args, out int[] outs);

    private readonly ObjectTranslator translator_;
    // The binding's objects by the slot its userdata hold.
    private readonly Dictionary<int, object> objects_;
    private readonly Func<LuaState, int, object?> raw_object_;
    private readonly Action<LuaState, object?> push_;
    private readonly Func<LuaState, int, Type, object?> as_type_;
    private readonly Action<LuaState, Type> push_type_;
    private readonly GetMemberFn get_member_;
    private readonly TrySetMemberFn set_member_;
    private readonly Func<LuaState, int> construct_;
    private readonly OperatorFn operator_;
    private readonly NegateFn negate_;
    private readonly MatchFn match_;
    private readonly LuaNames names_ = new();
    private readonly LuaMember.Cache members_ = new();
    // The classes scripts have called as constructors (the program's own: no bound is needed).
    private readonly Dictionary<Type, Constructing> classes_ = new();

    // The gates as native functions; these fields keep them alive for the life of the state.
    public readonly LuaNative index;
    public readonly LuaNative newIndex;
    public readonly LuaNative classIndex;
    public readonly LuaNative classNewIndex;
    public readonly LuaNative construct;
    public readonly LuaNative call;
    public readonly LuaNative op;
    public readonly LuaNative text;
    public readonly LuaNative collect;

    public LuaGates(NLua.Lua lua)
    {
        translator_ = TranslatorOf(lua);
        var meta = translator_.MetaFunctionsInstance;
        objects_ = typeof(ObjectTranslator).GetField("_objects", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(translator_) as Dictionary<int, object>
            ?? throw new MissingFieldException(nameof(ObjectTranslator), "_objects");
        raw_object_ = ObjectAt;
        push_ = new LuaValuePush(translator_, lua.State, Internal<Action<LuaState, object?>>(translator_, "Push")).Push;
        as_type_ = Internal<Func<LuaState, int, Type, object?>>(translator_, "GetAsType");
        push_type_ = Internal<Action<LuaState, Type>>(translator_, "PushType");
        get_member_ = Internal<GetMemberFn>(meta, "GetMember");
        set_member_ = Internal<TrySetMemberFn>(meta, "TrySetMember");
        construct_ = Internal<Func<LuaState, int>>(meta, "CallConstructorInternal");
        operator_ = Internal<OperatorFn>(null, "MatchOperator");
        negate_ = Internal<NegateFn>(null, "UnaryNegationLua");
        match_ = MatchFactory(translator_);
        index = Guard(s => Member(s, write: false));
        newIndex = Guard(s => Member(s, write: true));
        classIndex = Guard(s => ClassMember(s, write: false));
        classNewIndex = Guard(s => ClassMember(s, write: true));
        construct = Guard(Construct);
        call = Guard(Call);
        op = Guard(Operator);
        text = Guard(Text);
        collect = Collect;
    }

    /// <summary>The tag the binding marks its metatables with.</summary>
    public IntPtr tag => translator_.Tag;

    /// <summary>The .NET object of a userdata at <paramref name="index"/>, or null.</summary>
    public object? RawObject(LuaState s, int index) => raw_object_(s, index);

    /// <summary>Pushes a class, as scripts see it under CS.</summary>
    public void PushType(LuaState s, Type type) => push_type_(s, type);

    /// <summary>Pushes a value as scripts see it.</summary>
    public void Push(LuaState s, object? value) => push_(s, value);

    /// <summary>The .NET object of a userdata, as a delegate for compiled calls.</summary>
    public Func<LuaState, int, object?> rawObject => raw_object_;

    /// <summary>Pushes a value as scripts see it, as a delegate for compiled calls.</summary>
    public Action<LuaState, object?> pushValue => push_;

    /// <summary>Pushes a value, a value tuple as its elements; answers how many values it pushed.</summary>
    public int PushMultiple(LuaState s, object? value) => translator_.PushMultiple(s, value);

    /// <summary>
    /// Whether the whole stack fits the parameters of <paramref name="method"/>, with the arguments
    /// converted for it (one a parameter) and which of them are out or ref, to be given back.
    /// </summary>
    public bool Match(LuaState s, MethodBase method, out object?[] args, out int[] outs) => match_(s, method, out args, out outs);

    /// <summary>The object of the binding's userdata at <paramref name="index"/>, or null, read as the binding reads it.</summary>
    private object? ObjectAt(LuaState s, int index)
    {
        var slot = LuaStack.lua_touserdata(s.Handle, index);
        return slot != IntPtr.Zero && objects_.TryGetValue(Marshal.ReadInt32(slot), out var o) ? o : null;
    }

    // index(obj, key): nil, value, cacheable; newindex(obj, key, value): nothing. Or the error alone.
    private int Member(LuaState s, bool write)
    {
        var obj = raw_object_(s, 1);
        if (obj is null) return Fail(s, "trying to index an invalid object reference");
        var type = obj.GetType();
        if (LuaStack.lua_type(s.Handle, 2) == LuaStack.String)
        {
            var name = names_.Get(s, 2, out var shared);
            var member = members_.Get(type, name, isStatic: false, write, shared);
            if (member.refusal is not null) return Fail(s, member.refusal);
            if (member.found) return write ? SetMember(s, type, obj, name, BindingFlags.Instance, member) : GetMember(s, type, obj, name, BindingFlags.Instance, member);
        }
        return write ? SetItem(s, obj, type) : GetItem(s, obj, type);
    }

    // class_index(class, key): nil, value, cacheable, where a number makes an array of the class;
    // class_newindex(class, key, value): nothing. Or the error alone.
    private int ClassMember(LuaState s, bool write)
    {
        if (raw_object_(s, 1) is not ProxyType proxy) return Fail(s, "trying to index an invalid type reference");
        var type = proxy.UnderlyingSystemType;
        if (!write && s.Type(2) == LuaType.Number) return NewArray(s, type, s.ToNumber(2));
        if (s.Type(2) != LuaType.String) return write ? Fail(s, "property names must be strings") : Nothing(s);
        var name = names_.Get(s, 2, out var shared);
        var member = members_.Get(type, name, isStatic: true, write, shared);
        if (member.refusal is not null) return Fail(s, member.refusal);
        if (!member.found) return Fail(s, $"{type.Name} has no public member {name}");
        return write ? SetMember(s, type, null, name, BindingFlags.Static, member) : GetMember(s, type, null, name, BindingFlags.Static, member);
    }

    // construct(class, ...): nil, the new object.
    private int Construct(LuaState s)
    {
        if (raw_object_(s, 1) is not ProxyType proxy) return Fail(s, "trying to call a constructor on an invalid type reference");
        var type = proxy.UnderlyingSystemType;
        if (!classes_.TryGetValue(type, out var known)) classes_[type] = known = new Constructing(LuaAllowList.RefusalToConstruct(type));
        if (known.refusal is not null) return Fail(s, known.refusal);
        try
        {
            // Vector3(x, y, z) and the like: a constructor whose arguments fit as they are is called directly.
            foreach (var constructor in known.compiled ??= LuaFastCall.Constructors(type))
            {
                var n = constructor(s, 2, null, raw_object_, push_);
                if (n >= 0) return Top(s, n);
            }
            return Results(s, 1, construct_(s), type, null);
        }
        catch (Exception e)
        {
            return Fail(s, Failure(type, null, e));
        }
    }

    /// <summary>Whether scripts may create objects of a class, and its compiled constructors once asked for.</summary>
    private sealed class Constructing(string? refusal)
    {
        public readonly string? refusal = refusal;
        public LuaFastCall.Invoker[]? compiled;
    }

    // call(callee, ...): nil, the results. The callee is a method, or a delegate.
    private int Call(LuaState s)
    {
        switch (raw_object_(s, 1))
        {
            case LuaMethodGroup group:
                var problem = group.Call(s, this, out var results);
                return problem is not null ? Fail(s, problem) : Top(s, results);
            case LuaNative method:
                s.Remove(1);
                var args = s.GetTop();
                return Results(s, Math.Max(args, 1), method(s.Handle));
            case Delegate d:
                // Called as its Invoke method, so that what it throws is told as it was thrown.
                var invoke = LuaMethodGroup.For(d.GetType(), "Invoke", isStatic: false, out var refused);
                if (invoke is null) return Fail(s, refused ?? $"a {LuaAllowList.NameOf(d.GetType())} cannot be called");
                // The delegate is both the callee and the receiver of its Invoke.
                s.PushCopy(1);
                s.Insert(1);
                var failed = invoke.Call(s, this, out var count);
                return failed is not null ? Fail(s, failed) : Top(s, count);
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
        var type = (a ?? b)?.GetType();
        try
        {
            var n = name == "op_UnaryNegation" ? negate_(s, translator_) : operator_(s, name, translator_);
            return Results(s, 3, n, type, name);
        }
        catch (Exception e)
        {
            return Fail(s, type is null ? MessageOf(e) : Failure(type, name, e));
        }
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

    // __gc of a .NET value: the binding lets go of the object; nothing may escape from a collection step.
    private int Collect(IntPtr l)
    {
        try
        {
            // A struct value (a vector made each frame) holds only its slot: freed here, as the binding frees it.
            var slot = LuaStack.lua_touserdata(l, 1);
            if (slot != IntPtr.Zero && Marshal.ReadInt32(slot) is var index
                && objects_.TryGetValue(index, out var o) && o.GetType() is { IsValueType: true, IsEnum: false })
            {
                objects_.Remove(index);
                return 0;
            }
            return MetaFunctions.GcFunction(l);
        }
        catch (Exception)
        {
            return 0;
        }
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

    private int GetMember(LuaState s, Type type, object? obj, string name, BindingFlags flags, LuaMember member)
    {
        var methods = member.Methods(out var refusal);
        if (refusal is not null) return Fail(s, refusal);
        s.SetTop(2);
        if (methods is not null)
        {
            // The same value for every object of the class, so the script side keeps it.
            s.PushNil();
            push_(s, methods);
            s.PushBoolean(true);
            return 3;
        }
        try
        {
            if (member.Compiled() is { get: { } get })
            {
                LuaStack.lua_pushnil(s.Handle);
                get(s, obj, push_);
                // A constant is the same value at every read, so the script side may keep it.
                LuaStack.PushBoolean(s.Handle, member.constant);
                return 3;
            }
            return Results(s, 3, get_member_(s, new ProxyType(type), obj, name, flags), type, name);
        }
        catch (Exception e)
        {
            return Fail(s, Failure(type, name, e));
        }
    }

    private int SetMember(LuaState s, Type type, object? obj, string name, BindingFlags flags, LuaMember member)
    {
        s.SetTop(3);
        try
        {
            if (member.Compiled() is { set: { } set } && set(s, 3, obj, raw_object_) >= 0) return 0;
            // A property set here, when the value converts for it: the binding's own write tells nothing of what the setter threw.
            if (PropertyOf(type, name, flags) is { } property && as_type_(s, 3, property.PropertyType) is { } value)
            {
                property.SetValue(obj, value);
                return 0;
            }
            return set_member_(s, new ProxyType(type), obj, flags, out var detail) ? 0 : Fail(s, detail);
        }
        catch (Exception e)
        {
            return Fail(s, Failure(type, name, e));
        }
    }

    /// <summary>The one public writable property of that name, or null (none, or a name the binding resolves among several).</summary>
    private static PropertyInfo? PropertyOf(Type type, string name, BindingFlags flags)
    {
        PropertyInfo? found = null;
        foreach (var m in type.GetMember(name, MemberTypes.Property, flags | BindingFlags.Public))
        {
            if (found is not null || m is not PropertyInfo { SetMethod.IsPublic: true } p || p.GetIndexParameters().Length > 0) return null;
            found = p;
        }
        return found;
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
            try
            {
                return Answer(s, getter.Invoke(obj, [key]));
            }
            catch (TargetInvocationException e)
            {
                return Fail(s, $"{LuaAllowList.NameOf(type)}[{key}]: {MessageOf(e)}");
            }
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
            try
            {
                setter.Invoke(obj, [key, value]);
            }
            catch (TargetInvocationException e)
            {
                return Fail(s, $"{LuaAllowList.NameOf(type)}[{key}]: {MessageOf(e)}");
            }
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

    /// <summary>
    /// The binding left <paramref name="n"/> results at the top, or an exception it means to raise
    /// among the slots from <paramref name="first"/> up: nil and the results, or the error alone.
    /// </summary>
    private int Results(LuaState s, int first, int n, Type? type = null, string? member = null)
    {
        var top = s.GetTop();
        for (var i = Math.Max(first, 1); i <= top; i++)
            if (raw_object_(s, i) is LuaScriptException e) return Fail(s, type is null ? MessageOf(e) : Failure(type, member, e));
        return Top(s, Math.Min(n, top));
    }

    /// <summary>Nil and the <paramref name="n"/> values at the top.</summary>
    private static int Top(LuaState s, int n)
    {
        LuaStack.NilBelow(s.Handle, n);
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

    /// <summary>
    /// What a member of <paramref name="type"/> threw, as a script reads it: "ostrum.LineMovement.CalcTime:"
    /// and the message ("new ostrum.Polygon:" for a constructor). Never a stack trace or an inner object.
    /// </summary>
    internal static string Failure(Type type, string? member, Exception e) =>
        (member is null ? "new " + LuaAllowList.NameOf(type) : LuaAllowList.NameOf(type) + "." + member) + ": " + MessageOf(e);

    /// <summary>What went wrong, from the innermost exception the binding or reflection wrapped.</summary>
    internal static string MessageOf(Exception e)
    {
        while (e.InnerException is not null && (e is TargetInvocationException || e is LuaScriptException { IsNetException: true }))
            e = e.InnerException;
        return string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
    }

    /// <summary>
    /// The binding's own weighing of the stack against one method's parameters, with a fresh record
    /// each time: nothing of one call is left to mislead the next.
    /// </summary>
    private static MatchFn MatchFactory(ObjectTranslator translator)
    {
        var record = typeof(NLua.Lua).Assembly.GetType("NLua.Method.MethodCache")
            ?? throw new MissingMemberException("NLua.Method.MethodCache");
        var match = typeof(ObjectTranslator).GetMethod("MatchParameters", BindingFlags.Instance | BindingFlags.NonPublic, null,
            [typeof(LuaState), typeof(MethodBase), record, typeof(int)], null)
            ?? throw new MissingMethodException(nameof(ObjectTranslator), "MatchParameters");
        var argsField = record.GetField("args") ?? throw new MissingFieldException(record.Name, "args");
        var outsField = record.GetField("outList") ?? throw new MissingFieldException(record.Name, "outList");
        var s = Expression.Parameter(typeof(LuaState), "s");
        var method = Expression.Parameter(typeof(MethodBase), "method");
        var args = Expression.Parameter(typeof(object?[]).MakeByRefType(), "args");
        var outs = Expression.Parameter(typeof(int[]).MakeByRefType(), "outs");
        var cache = Expression.Variable(record, "cache");
        var fits = Expression.Variable(typeof(bool), "fits");
        var body = Expression.Block(typeof(bool), [cache, fits],
            Expression.Assign(cache, Expression.New(record)),
            Expression.Assign(fits, Expression.Call(Expression.Constant(translator), match, s, method, cache, Expression.Constant(0))),
            Expression.Assign(args, Expression.Field(cache, argsField)),
            Expression.Assign(outs, Expression.Field(cache, outsField)),
            fits);
        return Expression.Lambda<MatchFn>(body, s, method, args, outs).Compile();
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
