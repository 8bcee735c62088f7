using System.Globalization;
using System.Text;

namespace ostrum;

/// <summary>
/// Keys with unsigned weights, drawn with probability proportional to weight. Entries keep their
/// order; a key may repeat (its chances add up); a zero weight is never drawn unless it is alone.
/// Text form: "key1=3,key2=1" (a key without "=weight" weighs 1).
/// </summary>
public class WeightTable<T>
{
    public List<T> keys = new();
    public List<uint> weights = new();

    public int count => keys.Count;

    public void Add(T key, uint weight)
    {
        keys.Add(key);
        weights.Add(weight);
    }

    public T GetKey(int index) => keys[index];

    public uint GetWeight(int index) => weights[index];

    /// <summary>One key drawn by weight; the default value for an empty table, the key of a single entry.</summary>
    public T? GetRandom()
    {
        var n = keys.Count;
        if (n == 0) return default;
        if (n == 1) return keys[0];
        // Summed in 64 bits so tables of large weights cannot wrap to a small total.
        ulong sum = 0;
        for (var i = 0; i < n; i++) sum += weights[i];
        if (sum == 0) return keys[0];
        // Drawn in double precision: a single-precision draw cannot reach every unit of a large sum.
        var a = (ulong)(RandomSystem.NextDouble() * sum);
        if (a >= sum) a = sum - 1;
        for (var i = 0; i < n; i++)
        {
            var w = weights[i];
            if (a < w) return keys[i];
            a -= w;
        }
        return keys[0];
    }

    /// <summary>
    /// Appends the entries written in <paramref name="str"/>. On a bad piece it throws a
    /// <see cref="FormatException"/>; entries parsed before it stay in the table.
    /// </summary>
    public void Parse(string str, char multiSplitter = ',', char keyValueSplitter = '=')
    {
        foreach (var piece in str.Split(multiSplitter))
        {
            var parts = piece.Split(keyValueSplitter);
            T key;
            try
            {
                key = ConvertKey(parts[0]);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                throw new FormatException(
                    string.Format(CultureInfo.InvariantCulture, "WeightTable can't parse pair '{0}' key from {1} to {2}.", piece, parts[0], typeof(T).Name), e);
            }
            uint weight = 1;
            if (parts.Length > 1 && !uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out weight))
            {
                throw new FormatException(
                    string.Format(CultureInfo.InvariantCulture, "WeightTable can't parse pair '{0}' weight from {1} to uint.", piece, parts[1]));
            }
            Add(key, weight);
        }
    }

    /// <summary>A new table parsed from its text form.</summary>
    public static WeightTable<T> FromString(string str, char multiSplitter = ',', char keyValueSplitter = '=')
    {
        var table = new WeightTable<T>();
        table.Parse(str, multiSplitter, keyValueSplitter);
        return table;
    }

    /// <summary>The text form, "key=weight" joined by ",".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Convert.ToString(keys[i], CultureInfo.InvariantCulture)).Append('=').Append(weights[i]);
        }
        return sb.ToString();
    }

    private static T ConvertKey(string text)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (type == typeof(string)) return (T)(object)text;
        if (type.IsEnum) return (T)Enum.Parse(type, text);
        return (T)Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }
}
