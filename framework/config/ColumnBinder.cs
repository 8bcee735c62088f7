using System.Collections.Concurrent;
using System.Reflection;

namespace ostrum;

/// <summary>
/// One column bound to a field of row type <typeparamref name="T"/>: a compiled setter, the plain
/// converter of the field's type and, when chosen, a compiled call of the parse function. Built
/// once per (row type, field, function) and shared, so converting a cell does no reflection.
/// </summary>
internal abstract class ColumnBinder<T> where T : Config
{
    private static readonly ConcurrentDictionary<(FieldInfo, MethodInfo?), ColumnBinder<T>> cache_ = new();

    public static ColumnBinder<T> For(FieldInfo field, MethodInfo? parseFunc) =>
        cache_.GetOrAdd((field, parseFunc), static key =>
        {
            var type = typeof(FieldBinder<,>).MakeGenericType(typeof(T), key.Item1.FieldType);
            return (ColumnBinder<T>)Activator.CreateInstance(type, key.Item1, key.Item2)!;
        });

    /// <summary>
    /// Stores one cell, a slice of its line: through the parse function when the column has one (every
    /// cell, the empty one included), else with the plain conversion (an empty cell leaves the field).
    /// </summary>
    public abstract void Set(T record, ReadOnlySpan<char> cell, List<string> parms);

    /// <summary>Converts a non-empty cell with the field type's plain conversion and stores it.</summary>
    public abstract void SetPlain(T record, ReadOnlySpan<char> cell);

    /// <summary>Whether the column stores a cell's text as it stands (a string field with no parse function).</summary>
    public abstract bool storesText { get; }

    /// <summary>Stores a text already made from a cell; only for a column that <see cref="storesText"/>.</summary>
    public abstract void SetText(T record, string text);

    /// <summary>Calls the parse function on the record and stores its result.</summary>
    public abstract void SetParsed(T record, string cell, List<string> parms);
}
