using System.Linq.Expressions;
using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace ostrum;

/// <summary>
/// Compiled script calls, member reads and writes for what scripts do every frame: arguments and
/// values that are numbers, booleans or .NET values of exactly the parameter's type are read
/// straight from the stack, the member is reached without reflection, and a number or boolean
/// result is pushed as such, so such a call allocates nothing; out values (a ray's hit) are no
/// arguments of the script's and are pushed after the result, as the binding gives them. Anything
/// else (a text, a Lua function, a missing or extra argument, a value of another type) is not
/// taken: the answer is -1 and the binding's general path handles it as before. Only members the allow-list let through
/// reach these; they are built once per member and kept.
/// </summary>
internal static class LuaFastCall
{
    /// <summary>Calls with the arguments at <c>first</c> to the top; the results pushed, or -1 when not taken.</summary>
    public delegate int Invoker(LuaState s, int first, object? target, Func<LuaState, int, object?> raw, Action<LuaState, object?> push);

    /// <summary>Pushes the member's value of <c>target</c> (null for a static one); answers 1.</summary>
    public delegate int Getter(LuaState s, object? target, Action<LuaState, object?> push);

    /// <summary>Stores the value at stack slot <c>index</c>; 0, or -1 when not taken.</summary>
    public delegate int Setter(LuaState s, int index, object? target, Func<LuaState, int, object?> raw);

    private static readonly Dictionary<MemberInfo, Invoker?> invokers_ = new();
    private static readonly Dictionary<Type, Invoker[]> constructors_ = new();
    private static readonly Dictionary<(Type, string, bool), (Getter?, Setter?)?> members_ = new();
    private static readonly object lock_ = new();

    // The stack is read through the library's own functions on the state's handle, found once.
    private static readonly MethodInfo type_ = Stack(nameof(LuaStack.lua_type));
    private static readonly MethodInfo top_ = Stack(nameof(LuaStack.lua_gettop));
    private static readonly MethodInfo is_integer_ = Stack(nameof(LuaStack.IsInteger));
    private static readonly MethodInfo to_number_ = Stack(nameof(LuaStack.ToNumber));
    private static readonly MethodInfo to_integer_ = Stack(nameof(LuaStack.ToInteger));
    private static readonly MethodInfo to_boolean_ = Stack(nameof(LuaStack.ToBoolean));
    private static readonly MethodInfo push_number_ = Stack(nameof(LuaStack.lua_pushnumber));
    private static readonly MethodInfo push_integer_ = Stack(nameof(LuaStack.lua_pushinteger));
    private static readonly MethodInfo push_boolean_ = Stack(nameof(LuaStack.PushBoolean));

    private static MethodInfo Stack(string name) => typeof(LuaStack).GetMethod(name) ?? throw new MissingMethodException(nameof(LuaStack), name);

    /// <summary>The compiled call of a method or constructor, or null when its parameters are not of the kinds taken.</summary>
    public static Invoker? For(MethodBase method)
    {
        lock (lock_)
        {
            if (!invokers_.TryGetValue(method, out var invoker)) invokers_[method] = invoker = Build(method);
            return invoker;
        }
    }

    /// <summary>The compiled calls of a class's public constructors, in declaration order, for <see cref="Invoker"/>s to try.</summary>
    public static Invoker[] Constructors(Type type)
    {
        lock (lock_)
        {
            if (!constructors_.TryGetValue(type, out var list))
            {
                var built = new List<Invoker>();
                foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
                    if (Build(c) is { } invoker) built.Add(invoker);
                constructors_[type] = list = built.ToArray();
            }
            return list;
        }
    }

    /// <summary>The compiled read and write of a field or property (instance or static), or null when there is none to compile.</summary>
    public static (Getter? get, Setter? set)? Member(Type type, string name, bool isStatic)
    {
        lock (lock_)
        {
            if (!members_.TryGetValue((type, name, isStatic), out var member)) members_[(type, name, isStatic)] = member = BuildMember(type, name, isStatic);
            return member;
        }
    }

    private enum Kind { None, Float, Integer, Boolean, Value, Reference }

    private static Kind KindOf(Type t)
    {
        if (t == typeof(double) || t == typeof(float)) return Kind.Float;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint)) return Kind.Integer;
        if (t == typeof(bool)) return Kind.Boolean;
        if (t.IsByRef || t.IsPointer || t.ContainsGenericParameters || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return Kind.None;
        if (t.IsValueType) return Nullable.GetUnderlyingType(t) is null ? Kind.Value : Kind.None;
        return Kind.Reference;
    }

    private static readonly ParameterExpression s_ = Expression.Parameter(typeof(LuaState), "s");
    // The state's native handle, read once at the start of each compiled body.
    private static readonly ParameterExpression h_ = Expression.Variable(typeof(IntPtr), "h");
    private static readonly ParameterExpression raw_ = Expression.Parameter(typeof(Func<LuaState, int, object?>), "raw");
    private static readonly ParameterExpression push_ = Expression.Parameter(typeof(Action<LuaState, object?>), "push");

    /// <summary>Reads slot <paramref name="index"/> into <paramref name="into"/>, or jumps to <paramref name="refuse"/>.</summary>
    private static Expression Read(Expression index, Type type, ParameterExpression into, LabelTarget refuse)
    {
        var refused = Expression.Return(refuse, Expression.Constant(-1));
        switch (KindOf(type))
        {
            case Kind.Float:
                return Expression.Block(
                    Expression.IfThen(Expression.NotEqual(Expression.Call(type_, h_, index), Expression.Constant(LuaStack.Number)), refused),
                    Expression.Assign(into, Expression.Convert(Expression.Call(to_number_, h_, index), type)));
            case Kind.Integer:
            {
                // A number outside the parameter's range is left to the binding, which refuses it in its own words.
                var whole = Expression.Variable(typeof(long), "whole");
                var min = Expression.Constant(Convert.ToInt64(type.GetField("MinValue")!.GetValue(null)));
                var max = Expression.Constant(type == typeof(long) ? long.MaxValue : Convert.ToInt64(type.GetField("MaxValue")!.GetValue(null)));
                return Expression.Block([whole],
                    Expression.IfThen(Expression.Not(Expression.Call(is_integer_, h_, index)), refused),
                    Expression.Assign(whole, Expression.Call(to_integer_, h_, index)),
                    Expression.IfThen(Expression.OrElse(Expression.LessThan(whole, min), Expression.GreaterThan(whole, max)), refused),
                    Expression.Assign(into, Expression.Convert(whole, type)));
            }
            case Kind.Boolean:
                return Expression.Block(
                    Expression.IfThen(Expression.NotEqual(Expression.Call(type_, h_, index), Expression.Constant(LuaStack.Boolean)), refused),
                    Expression.Assign(into, Expression.Call(to_boolean_, h_, index)));
            case Kind.Value:
            {
                var value = Expression.Variable(typeof(object), "value");
                return Expression.Block([value],
                    Expression.Assign(value, Expression.Invoke(raw_, s_, index)),
                    Expression.IfThen(Expression.Not(Expression.TypeEqual(value, type)), refused),
                    Expression.Assign(into, Expression.Unbox(value, type)));
            }
            default:
            {
                var value = Expression.Variable(typeof(object), "value");
                return Expression.Block([value],
                    Expression.Assign(value, Expression.Invoke(raw_, s_, index)),
                    Expression.IfThen(Expression.AndAlso(Expression.Not(Expression.TypeIs(value, type)), Expression.NotEqual(Expression.Call(type_, h_, index), Expression.Constant(LuaStack.Nil))), refused),
                    Expression.Assign(into, Expression.TypeAs(value, type)));
            }
        }
    }

    /// <summary>Pushes <paramref name="value"/> as the binding would: numbers and booleans as such, the rest through it.</summary>
    private static Expression Push(Expression value) => KindOf(value.Type) switch
    {
        Kind.Float => Expression.Call(push_number_, h_, Expression.Convert(value, typeof(double))),
        Kind.Integer => Expression.Call(push_integer_, h_, Expression.Convert(value, typeof(long))),
        Kind.Boolean => Expression.Call(push_boolean_, h_, value),
        _ => Expression.Invoke(push_, s_, Expression.Convert(value, typeof(object))),
    };

    private static Expression Handle() => Expression.Assign(h_, Expression.Property(s_, nameof(LuaState.Handle)));

    private static Expression Target(ParameterExpression target, Type declaring) =>
        declaring.IsValueType ? Expression.Unbox(target, declaring) : Expression.Convert(target, declaring);

    private static Invoker? Build(MethodBase method)
    {
        if (method.ContainsGenericParameters) return null;
        var parameters = method.GetParameters();
        var taken = 0;
        foreach (var p in parameters)
        {
            // An out value is no argument of the script's: it comes back after the result, as the binding gives it.
            if (IsOut(p)) continue;
            if (KindOf(p.ParameterType) == Kind.None || p.IsOut || p.IsDefined(typeof(ParamArrayAttribute))) return null;
            taken++;
        }
        var returns = method is MethodInfo m ? m.ReturnType : method.DeclaringType!;
        if (returns != typeof(void) && (returns.IsByRef || returns.IsPointer)) return null;
        // A tuple comes back as several values, which the binding's own path pushes.
        if (returns.IsGenericType && returns.FullName!.StartsWith("System.ValueTuple", StringComparison.Ordinal)) return null;

        var first = Expression.Parameter(typeof(int), "first");
        var target = Expression.Parameter(typeof(object), "target");
        var refuse = Expression.Label(typeof(int), "refuse");
        var body = new List<Expression>
        {
            Expression.IfThen(
                Expression.NotEqual(Expression.Subtract(Expression.Call(top_, h_), first), Expression.Constant(taken - 1)),
                Expression.Return(refuse, Expression.Constant(-1))),
        };
        var args = new ParameterExpression[parameters.Length];
        var outs = new List<ParameterExpression>();
        for (int i = 0, slot = 0; i < parameters.Length; i++)
        {
            if (IsOut(parameters[i]))
            {
                args[i] = Expression.Variable(parameters[i].ParameterType.GetElementType()!, "o" + i);
                outs.Add(args[i]);
                continue;
            }
            args[i] = Expression.Variable(parameters[i].ParameterType, "a" + i);
            body.Add(Read(Expression.Add(first, Expression.Constant(slot++)), parameters[i].ParameterType, args[i], refuse));
        }
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, args),
            MethodInfo { IsStatic: true } mi => Expression.Call(mi, args),
            MethodInfo mi => Expression.Call(Target(target, mi.DeclaringType!), mi, args),
            _ => throw new ArgumentException("not a method", nameof(method)),
        };
        body.Add(returns == typeof(void) ? call : Push(call));
        foreach (var o in outs) body.Add(Push(o));
        body.Add(Expression.Label(refuse, Expression.Constant((returns == typeof(void) ? 0 : 1) + outs.Count)));
        body.Insert(0, Handle());
        return Expression.Lambda<Invoker>(Expression.Block(typeof(int), args.Append(h_), body), s_, first, target, raw_, push_).Compile();
    }

    // Out only (not ref), of a kind the compiled path pushes.
    private static bool IsOut(ParameterInfo p) =>
        p.IsOut && !p.IsIn && p.ParameterType.IsByRef && KindOf(p.ParameterType.GetElementType()!) != Kind.None;

    private static (Getter?, Setter?)? BuildMember(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var members = type.GetMember(name, MemberTypes.Field | MemberTypes.Property, flags);
        if (members.Length != 1) return null;
        var member = members[0];
        var valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (member is PropertyInfo { } indexed && indexed.GetIndexParameters().Length > 0) return null;
        var declaring = member.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        Expression Access(Expression owner) => member is FieldInfo fi ? Expression.Field(isStatic ? null : owner, fi) : Expression.Property(isStatic ? null : owner, (PropertyInfo)member);

        Getter? getter = null;
        var readable = member is FieldInfo || ((PropertyInfo)member).GetMethod is { IsPublic: true };
        if (readable && !valueType.IsByRef && !valueType.IsPointer)
        {
            if (member is FieldInfo { IsLiteral: true } literal)
            {
                // A constant (an enumeration member above all): one boxed value serves every read, so the script side keeps one userdata.
                var boxed = literal.GetValue(null);
                getter = (s, _, push) =>
                {
                    push(s, boxed);
                    return 1;
                };
            }
            else
            {
                var read = Push(Access(isStatic ? null! : Target(target, declaring)));
                getter = Expression.Lambda<Getter>(Expression.Block([h_], Handle(), read, Expression.Constant(1)), s_, target, push_).Compile();
            }
        }

        // Writes go to objects only: a value written into a boxed struct would change a copy the script never sees again.
        Setter? setter = null;
        var writable = member is FieldInfo { IsInitOnly: false, IsLiteral: false } || member is PropertyInfo { SetMethod.IsPublic: true };
        if (writable && (isStatic || !declaring.IsValueType) && KindOf(valueType) != Kind.None)
        {
            var index = Expression.Parameter(typeof(int), "index");
            var refuse = Expression.Label(typeof(int), "refuse");
            var value = Expression.Variable(valueType, "value");
            var body = Expression.Block(typeof(int), [value, h_],
                Handle(),
                Read(index, valueType, value, refuse),
                Expression.Assign(Access(isStatic ? null! : Expression.Convert(target, declaring)), value),
                Expression.Label(refuse, Expression.Constant(0)));
            setter = Expression.Lambda<Setter>(body, s_, index, target, raw_).Compile();
        }
        return (getter, setter);
    }
}
