using System.ComponentModel;
using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// A 32-bit integer that is never held in plain form, so scanning memory for a known amount of
/// gold finds nothing. Each instance has its own mask; a value read back from a save is masked
/// again with a fresh one.
/// </summary>
[Serializable]
[TypeConverter(typeof(EInt32Converter))]
public struct EInt32 : IEquatable<EInt32>, IDeserializeCallback
{
    // Main thread only, like the values that use it.
    private static readonly Random random_ = new();

    [SerializedField] private int encrypt_value_;
    [SerializedField] private int key_;

    public EInt32(int value)
    {
        key_ = NewKey();
        encrypt_value_ = value ^ key_;
    }

    public int value
    {
        readonly get => encrypt_value_ ^ key_;
        set
        {
            key_ = NewKey();
            encrypt_value_ = value ^ key_;
        }
    }

    public static implicit operator EInt32(int v) => new(v);

    public static implicit operator int(EInt32 v) => v.value;

    public static bool operator ==(EInt32 a, EInt32 b) => a.value == b.value;

    public static bool operator !=(EInt32 a, EInt32 b) => a.value != b.value;

    public readonly bool Equals(EInt32 other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj switch
    {
        EInt32 e => value == e.value,
        int i => value == i,
        _ => false,
    };

    public override readonly int GetHashCode() => value.GetHashCode();

    public override readonly string ToString() => value.ToString(CultureInfo.InvariantCulture);

    void IDeserializeCallback.OnAfterDeserialize() => value = value;

    private static int NewKey() => random_.Next(int.MinValue, int.MaxValue);
}
