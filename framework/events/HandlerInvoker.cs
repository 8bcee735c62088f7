/*
 * Turns a delegate plus an object array into a real call, with one cached invoker per delegate
 * type. For looks the type up and, on a miss, Create picks a typed invoker for the MyAction family
 * or a reflection-based one for other delegates. The caller runs Check on the arguments first and
 * then Invoke, which casts without testing anything itself. An invoker holds only its delegate
 * type and parameter types, so one instance serves all handlers of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;

namespace ostrum;

/// <summary>
/// Calls a handler of one delegate type with a type-erased argument list. Arguments are checked
/// against the declared parameter types before any handler code runs; the handler families get a
/// typed call without reflection so a publish costs no more than the boxing of its arguments.
/// </summary>
internal abstract class HandlerInvoker
{
    /// <summary>
    /// Lives as long as the process and is keyed by the exact delegate type, so MyAction&lt;int&gt;
    /// and MyAction&lt;long&gt; get separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HandlerInvoker> cache_ = new();

    /// <summary>
    /// Runs parallel to generic_actions_: index n holds the invoker for n + 1 type parameters. Both
    /// tables must keep the same order and length, because Create finds the index in one and reads
    /// the other with it.
    /// </summary>
    private static readonly Type[] generic_invokers_ =
    [
        typeof(Invoker1<>),
        typeof(Invoker2<,>),
        typeof(Invoker3<,,>),
        typeof(Invoker4<,,,>),
        typeof(Invoker5<,,,,>),
        typeof(Invoker6<,,,,,>),
        typeof(Invoker7<,,,,,,>),
        typeof(Invoker8<,,,,,,,>),
    ];

    private static readonly Type[] generic_actions_ =
    [
        typeof(MyAction<>),
        typeof(MyAction<,>),
        typeof(MyAction<,,>),
        typeof(MyAction<,,,>),
        typeof(MyAction<,,,,>),
        typeof(MyAction<,,,,,>),
        typeof(MyAction<,,,,,,>),
        typeof(MyAction<,,,,,,,>),
    ];

    /// <summary>
    /// The parameter types must be in the delegate's declared order, since Check compares them with
    /// the arguments index by index.
    /// </summary>
    protected HandlerInvoker(Type delegateType, Type[] parameterTypes)
    {
        this.delegateType = delegateType;
        this.parameterTypes = parameterTypes;
    }

    public Type delegateType { get; }

    /// <summary>
    /// This is the invoker's own array, shared through the cache; changing an element would change
    /// what Check accepts for that delegate type from then on.
    /// </summary>
    public Type[] parameterTypes { get; }

    /// <summary>
    /// When two threads miss at once, Create may run twice, but both callers receive the one
    /// instance that was stored.
    /// </summary>
    public static HandlerInvoker For(Type delegateType) => cache_.GetOrAdd(delegateType, Create);

    /// <summary>Throws when the values do not fit the handler: wrong count, or a value of another type.</summary>
    public void Check(object?[] args)
    {
        // The count comes first so that the loop below, and the fixed indexes in the typed
        // invokers, stay within the array.
        if (args.Length != parameterTypes.Length)
            throw new ArgumentException($"{Describe(delegateType)} takes {parameterTypes.Length} argument(s), published with {args.Length}");
        for (var i = 0; i < args.Length; i++)
        {
            var p = parameterTypes[i];
            var v = args[i];
            // Null fits a reference type or a Nullable value type. Other values must already be
            // instances of the parameter type, with no numeric widening: a boxed int 5 is refused
            // for a long parameter, although C# would convert it in a direct call.
            var fits = v is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(v);
            if (!fits)
                throw new ArgumentException(
                    $"argument {i + 1} of {Describe(delegateType)} is {Describe(p)}, published with {(v is null ? "null" : Describe(v.GetType()))}");
        }
    }

    /// <summary>Calls the handler; the arguments have passed <see cref="Check"/>.</summary>
    public abstract void Invoke(Delegate d, object?[] args);

    /// <summary>A readable type name for error texts: MyAction&lt;Int32, String&gt;.</summary>
    public static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var sb = new StringBuilder();
        var name = t.Name;
        // Reflection names a generic type with its parameter count, such as MyAction`2, so the
        // text is cut at the backtick. A type nested in a generic one can be generic without a
        // backtick in its own name, and then the whole name is kept.
        var tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = t.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            // Recursion spells out nested generics, so a List of List of int reads
            // List<List<Int32>>.
            sb.Append(Describe(args[i]));
        }
        return sb.Append('>').ToString();
    }

    private static HandlerInvoker Create(Type delegateType)
    {
        // The form without parameters is not generic, so the table lookup below could not find it.
        if (delegateType == typeof(MyAction)) return new Invoker0();
        if (delegateType.IsGenericType)
        {
            var def = delegateType.GetGenericTypeDefinition();
            // For MyAction<int, string> the open definition is at index 1, which selects
            // Invoker2<,>; closing it over the same two type arguments gives Invoker2<int,
            // string>. Reflection is spent here once, and later calls go through the cached
            // instance.
            var n = Array.IndexOf(generic_actions_, def);
            if (n >= 0)
                return (HandlerInvoker)Activator.CreateInstance(generic_invokers_[n].MakeGenericType(delegateType.GetGenericArguments()))!;
        }
        // Reached by non-generic delegates other than MyAction and by generic ones missing from
        // the table, such as Action<int>.
        return new ReflectionInvoker(delegateType);
    }

    private sealed class Invoker0() : HandlerInvoker(typeof(MyAction), Type.EmptyTypes)
    {
        /// <summary>
        /// The array is not read; Check has already required it to be empty.
        /// </summary>
        public override void Invoke(Delegate d, object?[] args) => ((MyAction)d)();
    }

    private sealed class Invoker1<T1>() : HandlerInvoker(typeof(MyAction<T1>), [typeof(T1)])
    {
        /// <summary>
        /// The cast unboxes a value type or downcasts a reference. A null that passed Check casts
        /// cleanly, because T1 is then a reference or Nullable type.
        /// </summary>
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1>)d)((T1)args[0]!);
    }

    private sealed class Invoker2<T1, T2>() : HandlerInvoker(typeof(MyAction<T1, T2>), [typeof(T1), typeof(T2)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2>)d)((T1)args[0]!, (T2)args[1]!);
    }

    private sealed class Invoker3<T1, T2, T3>() : HandlerInvoker(typeof(MyAction<T1, T2, T3>), [typeof(T1), typeof(T2), typeof(T3)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!);
    }

    private sealed class Invoker4<T1, T2, T3, T4>() : HandlerInvoker(typeof(MyAction<T1, T2, T3, T4>), [typeof(T1), typeof(T2), typeof(T3), typeof(T4)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3, T4>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!);
    }

    private sealed class Invoker5<T1, T2, T3, T4, T5>() : HandlerInvoker(typeof(MyAction<T1, T2, T3, T4, T5>), [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3, T4, T5>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!, (T5)args[4]!);
    }

    private sealed class Invoker6<T1, T2, T3, T4, T5, T6>() : HandlerInvoker(typeof(MyAction<T1, T2, T3, T4, T5, T6>), [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3, T4, T5, T6>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!, (T5)args[4]!, (T6)args[5]!);
    }

    private sealed class Invoker7<T1, T2, T3, T4, T5, T6, T7>() : HandlerInvoker(typeof(MyAction<T1, T2, T3, T4, T5, T6, T7>), [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7)])
    {
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3, T4, T5, T6, T7>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!, (T5)args[4]!, (T6)args[5]!, (T7)args[6]!);
    }

    private sealed class Invoker8<T1, T2, T3, T4, T5, T6, T7, T8>() : HandlerInvoker(typeof(MyAction<T1, T2, T3, T4, T5, T6, T7, T8>), [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8)])
    {
        /// <summary>
        /// Eight parameters is the largest typed form; a longer one needs its own invoker class and
        /// an entry at the same index in both tables.
        /// </summary>
        public override void Invoke(Delegate d, object?[] args) => ((MyAction<T1, T2, T3, T4, T5, T6, T7, T8>)d)((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!, (T5)args[4]!, (T6)args[5]!, (T7)args[6]!, (T8)args[7]!);
    }

    /// <summary>Any other delegate type given to a hub directly; slower, but handled the same way.</summary>
    private sealed class ReflectionInvoker(Type delegateType) : HandlerInvoker(delegateType, ParametersOf(delegateType))
    {
        public override void Invoke(Delegate d, object?[] args)
        {
            try
            {
                // DynamicInvoke wraps an exception thrown by the handler in
                // TargetInvocationException, hence the catch below. Any value the delegate returns
                // is dropped.
                d.DynamicInvoke(args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Report the handler's own failure, not the reflection wrapper.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }

        /// <summary>
        /// Static because it runs while the base constructor's arguments are being evaluated,
        /// before the instance can be used.
        /// </summary>
        private static Type[] ParametersOf(Type delegateType)
        {
            // A delegate type's signature is that of its Invoke method, so its parameters are what
            // Check must compare against.
            var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
            var ps = invoke.GetParameters();
            var types = new Type[ps.Length];
            for (var i = 0; i < ps.Length; i++) types[i] = ps[i].ParameterType;
            return types;
        }
    }
}
