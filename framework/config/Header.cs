using System.Reflection;

namespace ostrum;

/// <summary>
/// One column of a horizontal table: its name from the names row, its options from the settings
/// row, and the binding to the row type's field (and parse function) that turns a cell into a value.
/// </summary>
public class Header
{
    public const string ParseFuncKey = "ParseFunc";

    public string Name = "";
    private FieldInfo? field_info_;
    private bool is_bool_;
    private MethodInfo? method_info_;
    private Delegate? type_converter_;
    private List<string> method_param_ex_ = new();
    private Dictionary<string, SpecialFun> special_map_ = new();
    private bool is_have_parse_func_;
    private bool is_init_ok_;
    private object? binder_;

    public Header()
    {
    }

    public Header(string name) => Name = name;

    public bool isInitOk => is_init_ok_;

    public bool isBool => is_bool_;

    public bool hasParseFunc => is_have_parse_func_;

    public FieldInfo? field => field_info_;

    /// <summary>The plain conversion of the field's type; null for types that need a parse function.</summary>
    internal Delegate? typeConverter => type_converter_;

    public MethodInfo? parseFunc => method_info_;

    public IReadOnlyDictionary<string, SpecialFun> specialMap => special_map_;

    /// <summary>Reads the settings cell and binds the column to row type <typeparamref name="T"/>; throws when it cannot.</summary>
    public void Init<T>(string settings) where T : Config
    {
        ParseSpecialMap(settings);
        var field = typeof(T).GetField(Name, BindingFlags.Public | BindingFlags.Instance);
        if (field is null || field.IsInitOnly || field.IsLiteral)
            throw new InvalidDataException("config struct which not find property " + Name);
        field_info_ = field;
        is_bool_ = field.FieldType == typeof(bool);
        type_converter_ = PlainConverters.For(field.FieldType);
        method_info_ = null;
        method_param_ex_ = new List<string>();
        var func = GetParseFunc();
        if (func is not null)
        {
            method_info_ = FindParseFunc(typeof(T), func.name, field.FieldType)
                ?? throw new InvalidDataException(string.Format("struct {0} not find parser {1}", typeof(T).Name, func.name));
            method_param_ex_ = func.parms;
        }
        binder_ = ColumnBinder<T>.For(field, method_info_);
        is_init_ok_ = true;
    }

    /// <summary>Converts one cell into the record's field.</summary>
    public void ParseData<T>(T data, string value) where T : Config => ParseData(data, value.AsSpan(), value);

    /// <summary>The parser's path: the cell as a slice of its line; a string is made only where the field needs one.</summary>
    internal void ParseData<T>(T data, ReadOnlySpan<char> value, string? valueText = null) where T : Config
    {
        if (!is_init_ok_) throw new InvalidOperationException(string.Format("Parse Field {0} failed,  not init success yet.", Name));
        var binder = (ColumnBinder<T>)binder_!;
        if (valueText is not null && method_info_ is not null)
        {
            // Also for an empty cell: the list functions turn it into an empty list.
            binder.SetParsed(data, valueText, method_param_ex_);
            return;
        }
        binder.Set(data, value, method_param_ex_);
    }

    /// <summary>The column's binding to row type <typeparamref name="T"/>, or null before the settings row bound it.</summary>
    internal ColumnBinder<T>? BinderFor<T>() where T : Config => is_init_ok_ ? binder_ as ColumnBinder<T> : null;

    /// <summary>The parameters of the column's parse function.</summary>
    internal List<string> parseParams => method_param_ex_;

    /// <summary>The "ParseFunc" option, or null.</summary>
    public SpecialFun? GetParseFunc() => special_map_.GetValueOrDefault(ParseFuncKey);

    /// <summary>Reads the options after the free text: "free&amp;key=value&amp;key2=name-p1-p2".</summary>
    public void ParseSpecialMap(string settings)
    {
        special_map_ = new Dictionary<string, SpecialFun>();
        var pieces = settings.Split('&');
        for (var i = 1; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0) continue;
            var kv = pieces[i].Split('=');
            if (kv.Length < 2 || kv[0].Length == 0) continue;
            if (special_map_.ContainsKey(kv[0])) throw new InvalidDataException("ParseSpecialMap duplicate value: " + kv[0]);
            special_map_[kv[0]] = SpecialFun.Parse(kv[1]);
        }
        is_have_parse_func_ = special_map_.ContainsKey(ParseFuncKey);
    }

    /// <summary>
    /// A public method of the row type shaped like a parse function (cell text and parameter list in,
    /// a value for the field out). Only such methods are taken, so a table cannot call arbitrary code.
    /// </summary>
    internal static MethodInfo? FindParseFunc(Type rowType, string name, Type fieldType)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var m in rowType.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType == typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length != 2 || ps[0].ParameterType.IsByRef || ps[1].ParameterType.IsByRef) continue;
            if (!ps[0].ParameterType.IsAssignableFrom(typeof(string))) continue;
            if (!ps[1].ParameterType.IsAssignableFrom(typeof(List<string>))) continue;
            if (!fieldType.IsAssignableFrom(m.ReturnType)) continue;
            return m;
        }
        return null;
    }
}

// The option values live with the column descriptor that reads them from its settings cell.
/// <summary>One option value of a column's settings cell: "name-p1-p2" gives the name and its parameters.</summary>
public class SpecialFun
{
    public string name = "";
    public List<string> parms = new();

    public static SpecialFun Parse(string text)
    {
        var pieces = text.Split('-');
        var fun = new SpecialFun { name = pieces[0] };
        for (var i = 1; i < pieces.Length; i++) fun.parms.Add(pieces[i]);
        return fun;
    }
}
