using System.Globalization;

namespace ostrum;

/// <summary>
/// A decimal with four places held as an integer times 10000, so sums of decimal fractions are
/// exact where float sums drift.
/// </summary>
public struct ReliableFloat
{
    public const int scale = 10000;

    private int value_;

    public ReliableFloat(float v) => value_ = FloatToInt(v);

    /// <summary>The stored integer (the value times 10000).</summary>
    public readonly int rawValue => value_;

    public float value
    {
        readonly get => value_ / (float)scale;
        set => value_ = FloatToInt(value);
    }

    public void Set(float v) => value_ = FloatToInt(v);

    public void Set(ReliableFloat v) => value_ = v.value_;

    public void Add(float v) => value_ += FloatToInt(v);

    public void Add(ReliableFloat v) => value_ += v.value_;

    public void Sub(float v) => value_ -= FloatToInt(v);

    public void Sub(ReliableFloat v) => value_ -= v.value_;

    /// <summary>
    /// The value times 10000, rounded to the nearest integer with halves to even. The product is
    /// taken in single precision, so 0.12345 (1234.5 as a float) becomes 1234, as written.
    /// </summary>
    public static int FloatToInt(float v)
    {
        float scaled = v * scale;
        return (int)MathF.Round(scaled, MidpointRounding.ToEven);
    }

    internal static ReliableFloat FromRaw(int raw) => new() { value_ = raw };

    public override readonly string ToString() => value.ToString(CultureInfo.InvariantCulture);
}
