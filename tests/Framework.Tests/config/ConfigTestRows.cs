using ostrum;

namespace tests;

/// <summary>A row with one field of every plain type a table column may convert.</summary>
public class PlainRow : Config
{
    public byte U8;
    public sbyte I8;
    public short I16;
    public ushort U16;
    public int I32;
    public uint U32;
    public long I64;
    public ulong U64;
    public float F32;
    public double F64;
    public decimal Dec;
    public char Ch;
    public bool Flag;
    public string? Text;
    public DateTime When;
    public TimeSpan Span;
    public List<int>? NoParser;
}

/// <summary>A row whose columns go through parse functions, including one of its own and some that must be refused.</summary>
public class FuncRow : Config
{
    public static int dangerCalls;

    public List<int>? Ints;
    public List<int>? Serial;
    public List<float>? Floats;
    public List<string>? Strs;
    public Dictionary<string, string>? Map;
    public ABAsset? Asset;
    public WeightTable<int>? IntWeights;
    public WeightTable<string>? StrWeights;
    public string? Upper;
    public int Number;

    public string ToUpperText(string str, List<string> parms) => str.ToUpperInvariant() + string.Join("|", parms);

    // Not parse functions: wrong shape, so a table naming them must be refused, never call them.
    public void Danger(string str, List<string> parms) => dangerCalls++;

    public int DangerOneArg(string str) => ++dangerCalls;

    internal int Hidden(string str, List<string> parms) => ++dangerCalls;
}

/// <summary>The text table shape: key and text.</summary>
public class KeyTextRow : Config
{
    public string? KeyName;
    public string? Text;
}
