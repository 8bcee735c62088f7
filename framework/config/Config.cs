namespace ostrum;

/// <summary>
/// The base of every table row: the integer key <see cref="ID"/> and the parse functions a column
/// may select with "ParseFunc". A parse function takes the cell text and the option's parameters;
/// its separators are the characters of the first parameter.
/// </summary>
public class Config
{
    public int ID;

    /// <summary>Character <paramref name="index"/> of the first parameter, or <paramref name="defSplitter"/> when it has none there.</summary>
    public static char GetSplitter(List<string>? parms, char defSplitter, int index = 0) =>
        parms is { Count: > 0 } && parms[0].Length > index ? parms[0][index] : defSplitter;

    public List<int> ParseIntList(string str, List<string> parms) =>
        ConfigUtils.ParseIntList(str, GetSplitter(parms, '*'));

    public List<int> ParseSerialIntList(string str, List<string> parms) =>
        ConfigUtils.ParseSerialIntList(str, GetSplitter(parms, '*'), GetSplitter(parms, '-', 1));

    public List<float> ParseFloatList(string str, List<string> parms) =>
        ConfigUtils.ParseFloatList(str, GetSplitter(parms, '*'));

    /// <summary>The second parameter, "true" or "false" in any letter case, leaves out empty entries.</summary>
    public List<string> ParseStringList(string str, List<string> parms)
    {
        var skipEmpty = false;
        if (parms is { Count: > 1 } && parms[1].Length > 0)
        {
            skipEmpty = bool.TryParse(parms[1], out var b) && parms[1].Trim().Length == parms[1].Length
                ? b
                : throw new FormatException($"ParseStringList: '{parms[1]}' is neither true nor false");
        }
        return ConfigUtils.ParseStringList(str, GetSplitter(parms, '*'), skipEmpty);
    }

    public Dictionary<string, string> ParseMapVariables(string str, List<string> parms) =>
        ConfigUtils.ParseMapVariables(str, GetSplitter(parms, ','), GetSplitter(parms, '=', 1));

    public ABAsset ParseABAsset(string str, List<string> parms) =>
        ABAsset.ParseFromStr(str, GetSplitter(parms, '*'));

    public WeightTable<int> ParseIntWeightTable(string str, List<string> parms) =>
        ConfigUtils.ParseIntWeightTable(str, GetSplitter(parms, ','), GetSplitter(parms, '=', 1));

    public WeightTable<string> ParseStringWeightTable(string str, List<string> parms) =>
        ConfigUtils.ParseStringWeightTable(str, GetSplitter(parms, ','), GetSplitter(parms, '=', 1));
}
