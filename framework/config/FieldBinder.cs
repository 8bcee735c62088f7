/*
 * Writes one table column into one field of a config record through delegates compiled once in the
 * constructor, so no cell costs a reflection call. `Set` takes a raw slice and prefers the
 * column's parse function, falling back to the plain converter for the field's type. `SetText` and
 * `SetParsed` take a ready string instead, and each suits only one kind of column.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace ostrum;

/// <summary>The typed form of <see cref="ColumnBinder{T}"/>: values travel unboxed from converter to field.</summary>
internal sealed class FieldBinder<T, TField> : ColumnBinder<T> where T : Config
{
    private readonly Action<T, TField> setter_;
    private readonly SpanParser<TField>? plain_;
    private readonly Func<T, string, List<string>, TField>? parse_func_;
    private readonly SpanParseFunc<TField>? span_func_;

    public FieldBinder(FieldInfo field, MethodInfo? parseFunc)
    {
        var record = Expression.Parameter(typeof(T), "record");
        var value = Expression.Parameter(typeof(TField), "value");
        setter_ = Expression.Lambda<Action<T, TField>>(Expression.Assign(Expression.Field(record, field), value), record, value).Compile();
        // Stays null when no converter fits the field's type; this surfaces only when `SetPlain`
        // runs, so a column with a parse function still binds.
        plain_ = PlainConverters.For(typeof(TField)) as SpanParser<TField>;
        if (parseFunc is null) return;
        // Null unless the function has a slice form whose result fits the field; `Set` then uses
        // the compiled call.
        span_func_ = SpanForm(parseFunc) as SpanParseFunc<TField>;
        var cell = Expression.Parameter(typeof(string), "cell");
        var parms = Expression.Parameter(typeof(List<string>), "parms");
        var args = parseFunc.GetParameters();
        Expression[] callArgs =
        [
            Expression.Convert(cell, args[0].ParameterType),
            Expression.Convert(parms, args[1].ParameterType),
        ];
        // An instance function runs on the record being filled, so it can read fields set before
        // this one.
        Expression call = parseFunc.IsStatic
            ? Expression.Call(parseFunc, callArgs)
            : Expression.Call(Expression.Convert(record, parseFunc.DeclaringType!), parseFunc, callArgs);
        if (call.Type != typeof(TField)) call = Expression.Convert(call, typeof(TField));
        parse_func_ = Expression.Lambda<Func<T, string, List<string>, TField>>(call, record, cell, parms).Compile();
    }

    public override void Set(T record, ReadOnlySpan<char> cell, List<string> parms)
    {
        if (parse_func_ is not null)
        {
            setter_(record, span_func_ is not null ? span_func_(cell, parms) : parse_func_(record, cell.ToString(), parms));
            return;
        }
        // An empty cell leaves the field's current value, whereas a parse function also receives
        // empty cells.
        if (!cell.IsEmpty) SetPlain(record, cell);
    }

    public override void SetPlain(T record, ReadOnlySpan<char> cell)
    {
        if (plain_ is null) throw PlainConverters.Unsupported(typeof(TField));
        setter_(record, plain_(cell));
    }

    public override bool storesText => typeof(TField) == typeof(string) && parse_func_ is null;

    /// <summary>
    /// The cast through object compiles for any `TField` but succeeds only for fields that can hold
    /// a string, so check `storesText` first.
    /// </summary>
    public override void SetText(T record, string text) => setter_(record, (TField)(object)text);

    /// <summary>
    /// Requires a parse function.
    /// </summary>
    public override void SetParsed(T record, string cell, List<string> parms) =>
        setter_(record, parse_func_!(record, cell, parms));

    // The number lists of Config read slices as they are; their columns need no string per cell.
    private static Delegate? SpanForm(MethodInfo f) => f.DeclaringType != typeof(Config) ? null : f.Name switch
    {
        nameof(Config.ParseIntList) => new SpanParseFunc<List<int>>(static (c, p) => ConfigUtils.ParseIntSpan(c, Config.GetSplitter(p, '*'))),
        nameof(Config.ParseFloatList) => new SpanParseFunc<List<float>>(static (c, p) => ConfigUtils.ParseFloatSpan(c, Config.GetSplitter(p, '*'))),
        _ => null,
    };
}
