using System.Globalization;
using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Conversions of table cells and option maps: lists, serial ranges, maps, weight tables, vectors.
/// Numbers are read with the invariant culture.
/// </summary>
public static class ConfigUtils
{
    private static readonly CultureInfo inv_ = CultureInfo.InvariantCulture;

    public static List<int> ParseIntList(string? str, char spliter = '*') => ParseIntSpan(str, spliter);

    internal static List<int> ParseIntSpan(ReadOnlySpan<char> str, char spliter) => ParseNumbers<int>(str, spliter, NumberStyles.Integer);

    /// <summary>Numbers read from a slice of a line, in a list sized to its pieces.</summary>
    private static List<TNumber> ParseNumbers<TNumber>(ReadOnlySpan<char> str, char spliter, NumberStyles style) where TNumber : INumberBase<TNumber>
    {
        if (str.IsEmpty) return new List<TNumber>();
        var result = new List<TNumber>(str.Count(spliter) + 1);
        foreach (var range in str.Split(spliter)) result.Add(TNumber.Parse(str[range], style, inv_));
        return result;
    }

    /// <summary>Pieces are integers or ranges "a-b" (inclusive); a leading "-" is a sign: '1*3-5*-2' gives 1, 3, 4, 5, -2.</summary>
    public static List<int> ParseSerialIntList(string? str, char spliter = '*', char serialSpliter = '-')
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var piece in str.Split(spliter))
        {
            var mark = piece.LastIndexOf(serialSpliter);
            if (mark <= 0)
            {
                result.Add(int.Parse(piece, NumberStyles.Integer, inv_));
                continue;
            }
            var parts = piece.Split(serialSpliter);
            var start = int.Parse(parts[0], NumberStyles.Integer, inv_);
            var end = int.Parse(parts[1], NumberStyles.Integer, inv_);
            // Counted in 64 bits so a range ending at int.MaxValue stops instead of wrapping.
            for (long i = start; i <= end; i++) result.Add((int)i);
        }
        return result;
    }

    public static List<float> ParseFloatList(string? str, char spliter = '*') => ParseFloatSpan(str, spliter);

    internal static List<float> ParseFloatSpan(ReadOnlySpan<char> str, char spliter) => ParseNumbers<float>(str, spliter, NumberStyles.Float);

    public static List<string> ParseStringList(string? str, char spliter = '*', bool isRemoveEmpty = false)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var piece in str.Split(spliter))
        {
            if (isRemoveEmpty && piece.Length == 0) continue;
            result.Add(piece);
        }
        return result;
    }

    /// <summary>"k1=v1,k2=v2"; entries without a key or value are skipped, a repeated key is an error.</summary>
    public static Dictionary<string, string> ParseMapVariables(string? str, char multiSpliter = ',', char kvSpliter = '=')
    {
        var result = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var entry in str.Split(multiSpliter))
        {
            var kv = entry.Split(kvSpliter);
            if (kv.Length < 2 || kv[0].Length == 0) continue;
            if (!result.TryAdd(kv[0], kv[1])) throw new FormatException($"ParseMapVariables duplicate key '{kv[0]}' in '{str}'");
        }
        return result;
    }

    /// <summary>An empty text gives an empty table (not one empty key).</summary>
    public static WeightTable<int> ParseIntWeightTable(string? str, char multiSpliter = ',', char kvSpliter = '=') =>
        string.IsNullOrEmpty(str) ? new WeightTable<int>() : WeightTable<int>.FromString(str, multiSpliter, kvSpliter);

    public static WeightTable<string> ParseStringWeightTable(string? str, char multiSpliter = ',', char kvSpliter = '=') =>
        string.IsNullOrEmpty(str) ? new WeightTable<string>() : WeightTable<string>.FromString(str, multiSpliter, kvSpliter);

    public static List<Vector3> ParseVector3List(string? str, char vecSpliter = '&', char spliter = '*')
    {
        var result = new List<Vector3>();
        if (string.IsNullOrEmpty(str)) return result;
        foreach (var piece in str.Split(vecSpliter)) result.Add(ParseVector3(piece, spliter));
        return result;
    }

    /// <summary>Fewer than three parts give zero; a bad part is logged and it and the later ones stay 0.</summary>
    public static Vector3 ParseVector3(string str, char spliter = '*')
    {
        var parts = str.Split(spliter);
        var v = Vector3.Zero;
        if (parts.Length < 3) return v;
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, inv_, out var f))
            {
                LogSystem.Error("ParseVector3 failed on '{0}': '{1}' is not a number", str, parts[i]);
                return v;
            }
            v[i] = f;
        }
        return v;
    }

    public static Vector2 ParseVector2(string str, char spliter = '*')
    {
        var parts = str.Split(spliter);
        if (parts.Length < 2) return Vector2.Zero;
        return new Vector2(float.Parse(parts[0], NumberStyles.Float, inv_), float.Parse(parts[1], NumberStyles.Float, inv_));
    }

    public static string GetStringFromParmMap(Dictionary<string, string> map, string key, string def = "") =>
        map.TryGetValue(key, out var v) ? v : def;

    public static int GetIntFromParmMap(Dictionary<string, string> map, string key, int def = 0)
    {
        if (!map.TryGetValue(key, out var v)) return def;
        if (int.TryParse(v, NumberStyles.Integer, inv_, out var i)) return i;
        EngineLog.Error(string.Format(inv_, "parse params map key {0} value {1} to int failed!", key, v));
        return def;
    }

    public static float GetFloatFromParmMap(Dictionary<string, string> map, string key, float def = 0f)
    {
        if (!map.TryGetValue(key, out var v)) return def;
        if (float.TryParse(v, NumberStyles.Float, inv_, out var f)) return f;
        EngineLog.Error(string.Format(inv_, "parse params map key {0} value {1} to float failed!", key, v));
        return def;
    }

    /// <summary>The value as "bundle*asset"; an absent key gives an empty reference.</summary>
    public static ABAsset GetABAssetFromParmMap(Dictionary<string, string> map, string key) =>
        ABAsset.ParseFromStr(GetStringFromParmMap(map, key, "*"), '*');

    /// <summary>"12" sets the added value, "15%" the added percentage (0.15); an absent key clears both.</summary>
    public static void FillIntAttrFromParamMap(Dictionary<string, string> map, string key, IntAttribute attr)
    {
        if (!map.TryGetValue(key, out var v))
        {
            attr.SetAddValue(0);
            attr.SetAddPercent(0f);
            return;
        }
        v = v.Trim();
        if (v.Length == 0) throw new FormatException($"parameter {key} is empty");
        if (v[^1] == '%') attr.SetAddPercent(float.Parse(v.AsSpan(0, v.Length - 1), NumberStyles.Float, inv_) / 100f);
        else attr.SetAddValue(int.Parse(v, NumberStyles.Integer, inv_));
    }

    /// <summary>As <see cref="FillIntAttrFromParamMap"/>, with a float added value.</summary>
    public static void FillFloatAttrFromParamMap(Dictionary<string, string> map, string key, FloatAttribute attr)
    {
        if (!map.TryGetValue(key, out var v))
        {
            attr.SetAddValue(0f);
            attr.SetAddPercent(0f);
            return;
        }
        v = v.Trim();
        if (v.Length == 0) throw new FormatException($"parameter {key} is empty");
        if (v[^1] == '%') attr.SetAddPercent(float.Parse(v.AsSpan(0, v.Length - 1), NumberStyles.Float, inv_) / 100f);
        else attr.SetAddValue(float.Parse(v, NumberStyles.Float, inv_));
    }

    /// <summary>
    /// The element at <paramref name="index"/>; with <paramref name="isCanNew"/> an index equal to the
    /// count appends a new one. At or above <paramref name="limit"/>: null. Anything else is logged and thrown.
    /// </summary>
    public static T? GetOrNewListItem<T>(List<T> list, int index, int limit, bool isCanNew = false) where T : class, new()
    {
        if (index >= limit) return null;
        if (index >= 0 && index < list.Count) return list[index];
        if (isCanNew && index == list.Count)
        {
            var item = new T();
            list.Add(item);
            return item;
        }
        LogSystem.Error("GetOrNewListItem index {0} out of range, count {1}", index, list.Count);
        throw new ArgumentOutOfRangeException(nameof(index), index, $"list has {list.Count} items");
    }
}
