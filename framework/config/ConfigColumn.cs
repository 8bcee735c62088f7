using System.Globalization;
using System.Reflection;

namespace ostrum;

/// <summary>
/// One column of a <see cref="ConfigTable"/>: its name and the type its settings cell declares,
/// either a plain type ("Type=int") or the result of a parse function ("ParseFunc=ParseIntList");
/// a column that declares neither holds text.
/// </summary>
public sealed class ConfigColumn
{
    public const string TypeKey = "Type";

    // The plain types a settings cell may name, in the words a table author writes.
    private static readonly Dictionary<string, Type> plain_types_ = new(StringComparer.Ordinal)
    {
        ["byte"] = typeof(byte), ["sbyte"] = typeof(sbyte), ["short"] = typeof(short), ["ushort"] = typeof(ushort),
        ["int"] = typeof(int), ["uint"] = typeof(uint), ["long"] = typeof(long), ["ulong"] = typeof(ulong),
        ["float"] = typeof(float), ["double"] = typeof(double), ["decimal"] = typeof(decimal),
        ["bool"] = typeof(bool), ["char"] = typeof(char), ["string"] = typeof(string),
    };

    // Parse functions are methods of Config that read only their arguments, so one shared row serves them all.
    private static readonly Config parse_target_ = new();

    private MethodInfo? parse_func_;

    // The boxed zero of the plain type, shared by the empty cells of the column.
    private object? zero_;
    private List<string> parms_ = new();

    public ConfigColumn(string name) => this.name = name;

    public string name { get; }

    /// <summary>What the settings cell declared: a plain type name or the parse function's name.</summary>
    public string typeName { get; private set; } = "string";

    /// <summary>The plain type of the cells; null for a parse-function column.</summary>
    public Type? plainType { get; private set; } = typeof(string);

    public bool hasParseFunc => parse_func_ is not null;

    /// <summary>Whether the settings row has configured this column.</summary>
    public bool isInitOk { get; private set; }

    /// <summary>The plain type names a settings cell may declare.</summary>
    public static IEnumerable<string> plainTypeNames => plain_types_.Keys;

    /// <summary>Reads the settings cell; throws when it names an unknown type or function, or both a type and a function.</summary>
    public void Init(string settings, bool isKey)
    {
        zero_ = null;
        var options = new Header(name);
        options.ParseSpecialMap(settings);
        var func = options.GetParseFunc();
        options.specialMap.TryGetValue(TypeKey, out var declared);
        if (func is not null && declared is not null)
            throw new InvalidDataException($"column {name} declares both Type={declared.name} and ParseFunc={func.name}; it takes one");
        if (func is not null)
        {
            parse_func_ = Header.FindParseFunc(typeof(Config), func.name, typeof(object))
                ?? throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "struct {0} not find parser {1}", nameof(Config), func.name));
            parms_ = func.parms;
            plainType = null;
            typeName = func.name;
        }
        else if (declared is not null)
        {
            plainType = plain_types_.GetValueOrDefault(declared.name)
                ?? throw new InvalidDataException($"column {name} declares the unknown type '{declared.name}' (known: {string.Join(", ", plain_types_.Keys)})");
            typeName = declared.name;
        }
        else if (isKey)
        {
            // The key is the row's integer ID whether or not the table says so.
            (plainType, typeName) = (typeof(int), "int");
        }
        if (isKey && plainType != typeof(int))
            throw new InvalidDataException($"column {name} is the rows' key, a 32-bit integer; it cannot be {typeName}");
        isInitOk = true;
    }

    /// <summary>
    /// The typed value of one cell. A parse function sees every cell, the empty one included; for a
    /// plain type an empty cell is the type's zero (text stays empty).
    /// </summary>
    public object? Convert(string cell) => Convert(cell.AsSpan(), cell);

    /// <summary>The same for a cell as a slice of its line; a string is made only for text and parse functions.</summary>
    public object? Convert(ReadOnlySpan<char> cell, string? cellText = null)
    {
        if (!isInitOk) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Parse Field {0} failed,  not init success yet.", name));
        if (parse_func_ is not null)
        {
            try
            {
                return parse_func_.Invoke(parse_func_.IsStatic ? null : parse_target_, [cellText ?? cell.ToString(), parms_]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw e.InnerException;
            }
        }
        var type = plainType!;
        if (cell.Length == 0) return type == typeof(string) || type == typeof(char) ? "" : zero_ ??= Activator.CreateInstance(type);
        if (type == typeof(string)) return cellText ?? cell.ToString();
        return PlainConverters.Convert(type, cell);
    }
}
