using System.Globalization;

namespace ostrum;

/// <summary>A fixed-point decimal with four places (the value times 10000) and its arithmetic.</summary>
public struct IFloat : IEquatable<IFloat>
{
    public const int scale = ReliableFloat.scale;

    private int value_;

    public IFloat(float v) => value_ = ReliableFloat.FloatToInt(v);

    public float value
    {
        readonly get => value_ / (float)scale;
        set => value_ = ReliableFloat.FloatToInt(value);
    }

    /// <summary>The stored integer (the value times 10000).</summary>
    public readonly int rawValue => value_;

    private static IFloat Raw(int raw) => new() { value_ = raw };

    public static implicit operator IFloat(float v) => new(v);

    public static implicit operator float(IFloat v) => v.value;

    public static IFloat operator +(IFloat a, IFloat b) => Raw(a.value_ + b.value_);

    public static IFloat operator -(IFloat a, IFloat b) => Raw(a.value_ - b.value_);

    public static IFloat operator *(IFloat a, IFloat b) => new(a.value * b.value);

    /// <summary>The quotient of the stored integers; a zero divisor throws rather than yielding a saturated value.</summary>
    public static IFloat operator /(IFloat a, IFloat b)
    {
        if (b.value_ == 0) throw new DivideByZeroException();
        return Raw(ReliableFloat.FloatToInt(a.value_ / (float)b.value_));
    }

    public static bool operator ==(IFloat a, IFloat b) => a.value_ == b.value_;

    public static bool operator !=(IFloat a, IFloat b) => a.value_ != b.value_;

    public readonly bool Equals(IFloat other) => value_ == other.value_;

    public override readonly bool Equals(object? obj) => obj is IFloat f && Equals(f);

    public override readonly int GetHashCode() => value_;

    public override readonly string ToString() => value.ToString(CultureInfo.InvariantCulture);
}
