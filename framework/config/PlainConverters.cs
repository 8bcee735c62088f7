using System.Globalization;

namespace ostrum;

/// <summary>
/// The plain text-to-value conversions of table cells, one per supported field type. Numbers and
/// dates always use the invariant culture, so a table reads the same on every machine.
/// </summary>
internal static class PlainConverters
{
    private static readonly CultureInfo inv_ = CultureInfo.InvariantCulture;
    private const NumberStyles IntStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    private static readonly Dictionary<Type, Delegate> parsers_ = new()
    {
        [typeof(byte)] = new SpanParser<byte>(static s => byte.Parse(s, IntStyle, inv_)),
        [typeof(sbyte)] = new SpanParser<sbyte>(static s => sbyte.Parse(s, IntStyle, inv_)),
        [typeof(short)] = new SpanParser<short>(static s => short.Parse(s, IntStyle, inv_)),
        [typeof(ushort)] = new SpanParser<ushort>(static s => ushort.Parse(s, IntStyle, inv_)),
        [typeof(int)] = new SpanParser<int>(static s => int.Parse(s, IntStyle, inv_)),
        [typeof(uint)] = new SpanParser<uint>(static s => uint.Parse(s, IntStyle, inv_)),
        [typeof(long)] = new SpanParser<long>(static s => long.Parse(s, IntStyle, inv_)),
        [typeof(ulong)] = new SpanParser<ulong>(static s => ulong.Parse(s, IntStyle, inv_)),
        [typeof(float)] = new SpanParser<float>(static s => float.Parse(s, FloatStyle, inv_)),
        [typeof(double)] = new SpanParser<double>(static s => double.Parse(s, FloatStyle, inv_)),
        [typeof(decimal)] = new SpanParser<decimal>(static s => decimal.Parse(s, NumberStyles.Number & ~NumberStyles.AllowThousands, inv_)),
        [typeof(char)] = new SpanParser<char>(ParseChar),
        [typeof(bool)] = new SpanParser<bool>(ParseBool),
        [typeof(string)] = new SpanParser<string>(static s => s.ToString()),
        [typeof(DateTime)] = new SpanParser<DateTime>(static s => DateTime.Parse(s, inv_, DateTimeStyles.None)),
        [typeof(TimeSpan)] = new SpanParser<TimeSpan>(static s => TimeSpan.Parse(s, inv_)),
    };

    /// <summary>A cell's text to a boxed value, read from a slice of its line.</summary>
    public delegate object BoxedParser(ReadOnlySpan<char> text);

    private static readonly Dictionary<Type, BoxedParser> boxed_ = new();

    static PlainConverters()
    {
        foreach (var (type, parser) in parsers_)
        {
            var box = typeof(PlainConverters).GetMethod(nameof(Boxed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(type);
            boxed_[type] = (BoxedParser)box.Invoke(null, [parser])!;
        }
    }

    /// <summary>The converter for <paramref name="type"/>, a <see cref="SpanParser{TValue}"/>; null for types that need a parse function.</summary>
    public static Delegate? For(Type type) => parsers_.GetValueOrDefault(type);

    public static bool IsSupported(Type type) => parsers_.ContainsKey(type);

    /// <summary>Converts text to a boxed value of <paramref name="type"/>; throws for bad text or an unsupported type.</summary>
    public static object Convert(Type type, string text) => Convert(type, text.AsSpan());

    public static object Convert(Type type, ReadOnlySpan<char> text) =>
        boxed_.TryGetValue(type, out var f) ? f(text) : throw Unsupported(type);

    public static NotSupportedException Unsupported(Type type) =>
        new($"a field of type {type.Name} has no plain conversion; its column needs a ParseFunc");

    /// <summary>"0" and "1", or "true" and "false" in any letter case.</summary>
    public static bool ParseBool(ReadOnlySpan<char> s)
    {
        if (s.Length == 1)
        {
            if (s[0] == '0') return false;
            if (s[0] == '1') return true;
        }
        return bool.Parse(s);
    }

    private static char ParseChar(ReadOnlySpan<char> s) =>
        s.Length == 1 ? s[0] : throw new FormatException($"'{s}' is not a single character");

    private static BoxedParser Boxed<TValue>(SpanParser<TValue> parser) => s => parser(s)!;
}
