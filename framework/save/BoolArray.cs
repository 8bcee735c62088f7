using System.Collections;
using System.Text;

namespace ostrum;

/// <summary>
/// A growable array of flags packed into 32-bit words, bit 0 being the most significant bit of
/// word 0, with byte, text and hexadecimal forms for data that packs many booleans. Bits beyond
/// <see cref="Count"/> are kept zero, so growing the array always exposes false bits.
/// Offers a sync root but takes no lock itself.
/// </summary>
public sealed class BoolArray : ICollection, IEnumerable<bool>, ICloneable
{
    public const uint ONE = 0x80000000u;

    private uint[] bits;
    private int _length;
    private object? _syncRoot;

    /// <summary>Bytes in most-significant-first order, whatever the machine's byte order.</summary>
    public static readonly Func<byte[], byte[]> EndianFixer = BitConverter.IsLittleEndian
        ? static b => { Array.Reverse(b); return b; }
        : static b => b;

    public BoolArray(BoolArray source)
    {
        ArgumentNullException.ThrowIfNull(source);
        bits = (uint[])source.bits.Clone();
        _length = source._length;
    }

    public BoolArray(BitArray source) : this(source?.Count ?? throw new ArgumentNullException(nameof(source)), false)
    {
        for (var i = 0; i < source.Count; i++) SetUnchecked(i, source[i]);
    }

    /// <summary>32 bits, the most significant bit of <paramref name="v"/> first.</summary>
    public BoolArray(int v)
    {
        bits = [unchecked((uint)v)];
        _length = 32;
    }

    public BoolArray(int capacity, bool defaultValue = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        bits = new uint[RequiredSize(capacity)];
        _length = capacity;
        if (defaultValue) SetAll(true);
    }

    public BoolArray(IEnumerable<bool> source) : this(0, false)
    {
        ArgumentNullException.ThrowIfNull(source);
        Append(source);
    }

    /// <summary>Eight bits per byte, most significant bit first.</summary>
    public BoolArray(IEnumerable<byte> source) : this(0, false)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var b in source) AppendBytes([b]);
    }

    public BoolArray(IEnumerable<short> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    public BoolArray(IEnumerable<ushort> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    public BoolArray(IEnumerable<int> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    public BoolArray(IEnumerable<uint> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    public BoolArray(IEnumerable<long> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    public BoolArray(IEnumerable<ulong> source) : this(0, false) { foreach (var v in source) AppendBytes(BitConverter.GetBytes(v)); }

    /// <summary>
    /// The number of bits. Growing extends with false bits; shrinking (a negative value counts as 0)
    /// keeps the storage.
    /// </summary>
    public int Count
    {
        get => _length;
        set
        {
            if (value > _length) Extend(value - _length);
            else
            {
                var n = Math.Max(0, value);
                ClearRange(n, _length);
                _length = n;
            }
        }
    }

    public bool this[int index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    public bool Get(int index)
    {
        CheckIndex(index);
        return GetUnchecked(index);
    }

    public BoolArray Set(int index, bool v)
    {
        CheckIndex(index);
        SetUnchecked(index, v);
        return this;
    }

    /// <summary>The number of words for that many bits.</summary>
    public static int RequiredSize(int bitCapacity) => (int)(((long)bitCapacity + 31) / 32);

    public void Extend(int numBits)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(numBits);
        var newCount = checked(_length + numBits);
        var need = RequiredSize(newCount);
        if (bits.Length < need)
        {
            var grown = new uint[need];
            bits.CopyTo(grown, 0);
            bits = grown;
        }
        _length = newCount;
    }

    public bool[] ToArray()
    {
        var a = new bool[_length];
        for (var i = 0; i < _length; i++) a[i] = GetUnchecked(i);
        return a;
    }

    public IEnumerator<bool> GetEnumerator() => ((IEnumerable<bool>)ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public object SyncRoot
    {
        get
        {
            if (_syncRoot is null) Interlocked.CompareExchange(ref _syncRoot, new object(), null);
            return _syncRoot;
        }
    }

    public bool IsSynchronized => false;

    /// <summary>Copies the storage words into a uint[] or the flags into a bool[].</summary>
    public void CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (array.Rank != 1) throw new ArgumentException("Multidimensional array not supported");
        // Exact element types: the runtime also lets an int[] pass as a uint[].
        var element = array.GetType().GetElementType();
        if (element == typeof(uint)) Array.Copy(bits, 0, array, index, RequiredSize(_length));
        else if (element == typeof(bool)) Array.Copy(ToArray(), 0, array, index, _length);
        else throw new ArgumentException("Array type not supported (UInt32[] or bool[] only)");
    }

    public object Clone() => new BoolArray(this);

    public BoolArray Dup() => new(this);

    public BoolArray SetAll(bool v)
    {
        var full = v ? uint.MaxValue : 0u;
        for (var i = 0; i < bits.Length; i++) bits[i] = full;
        if (v) ClearRange(_length, bits.Length * 32);
        return this;
    }

    /// <summary>
    /// Copies bits of <paramref name="setBits"/> from <paramref name="srcStartBit"/> to this array at
    /// <paramref name="destStartBit"/>. The count (-1: the rest of the source) never goes beyond the
    /// source's end; past this array's end it is cut, or the array grows when <paramref name="allowExtend"/> is set.
    /// </summary>
    public BoolArray SetBits(BoolArray setBits, int destStartBit = 0, int srcStartBit = 0, int numBits = -1, bool allowExtend = false)
    {
        ArgumentNullException.ThrowIfNull(setBits);
        if (destStartBit < 0 || destStartBit >= _length) throw new ArgumentOutOfRangeException(nameof(destStartBit));
        if (srcStartBit < 0 || srcStartBit >= setBits._length) throw new ArgumentOutOfRangeException(nameof(srcStartBit));
        if (numBits < -1) throw new ArgumentOutOfRangeException(nameof(numBits));
        var available = setBits._length - srcStartBit;
        if (numBits == -1 || numBits > available) numBits = available;
        var room = _length - destStartBit;
        if (numBits > room)
        {
            if (allowExtend) Extend(numBits - room);
            else numBits = room;
        }
        // The source may be this array: read the range first.
        var taken = setBits.GetBits(srcStartBit, numBits);
        for (var j = 0; j < numBits; j++) SetUnchecked(destStartBit + j, taken.GetUnchecked(j));
        return this;
    }

    /// <summary><paramref name="numBits"/> bits from <paramref name="startBit"/> (-1: to the end); fewer when the end comes first.</summary>
    public BoolArray GetBits(int startBit = 0, int numBits = -1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startBit);
        if (numBits < -1) throw new ArgumentOutOfRangeException(nameof(numBits));
        var available = Math.Max(0, _length - startBit);
        var n = numBits == -1 ? available : Math.Min(numBits, available);
        var result = new BoolArray(n, false);
        for (var j = 0; j < n; j++) result.SetUnchecked(j, GetUnchecked(startBit + j));
        return result;
    }

    public BoolArray Append(IEnumerable<bool> addBits)
    {
        ArgumentNullException.ThrowIfNull(addBits);
        if (addBits is BoolArray other) return Append(other);
        foreach (var b in addBits)
        {
            Extend(1);
            SetUnchecked(_length - 1, b);
        }
        return this;
    }

    public BoolArray Append(BoolArray addBits)
    {
        ArgumentNullException.ThrowIfNull(addBits);
        var n = addBits._length;
        var start = _length;
        Extend(n);
        for (var j = 0; j < n; j++) SetUnchecked(start + j, addBits.GetUnchecked(j));
        return this;
    }

    public static BoolArray Concatenate(params IEnumerable<BoolArray> bArrays)
    {
        var result = new BoolArray(0, false);
        foreach (var a in bArrays) result.Append(a);
        return result;
    }

    /// <summary>Replaces the content by <paramref name="numReps"/> copies of itself.</summary>
    public BoolArray Repeat(int numReps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(numReps);
        var once = new BoolArray(this);
        Count = 0;
        for (var i = 0; i < numReps; i++) Append(once);
        return this;
    }

    public BoolArray Reverse()
    {
        for (int i = 0, j = _length - 1; i < j; i++, j--)
        {
            var a = GetUnchecked(i);
            SetUnchecked(i, GetUnchecked(j));
            SetUnchecked(j, a);
        }
        return this;
    }

    public List<BoolArray> SplitEvery(int numBits)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(numBits);
        var parts = new List<BoolArray>();
        for (var start = 0; start < _length; start += numBits) parts.Add(GetBits(start, numBits));
        return parts;
    }

    /// <summary>The bits from <paramref name="startBit"/> packed eight to a byte, most significant bit first.</summary>
    public byte[] ToBytes(int startBit = 0, int numBits = -1)
    {
        var taken = GetBits(startBit, numBits);
        var bytes = new byte[(taken._length + 7) / 8];
        for (var k = 0; k < taken._length; k++)
            if (taken.GetUnchecked(k)) bytes[k / 8] |= (byte)(0x80 >> (k % 8));
        return bytes;
    }

    public BoolArray Xor(BoolArray xor, int start = 0) => Combine(xor, start, 0);

    public BoolArray And(BoolArray and, int start = 0) => Combine(and, start, 1);

    public BoolArray Or(BoolArray or, int start = 0) => Combine(or, start, 2);

    /// <summary>Flips <paramref name="len"/> bits from <paramref name="start"/> (-1: to the end), stopping at the end.</summary>
    public BoolArray Not(int start = 0, int len = -1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        var end = len < 0 ? _length : (int)Math.Min(_length, (long)start + len);
        for (var i = start; i < end; i++) SetUnchecked(i, !GetUnchecked(i));
        return this;
    }

    public string ToBinaryString(string setChar = "1", string unsetChar = "0")
    {
        var sb = new StringBuilder(_length);
        for (var i = 0; i < _length; i++) sb.Append(GetUnchecked(i) ? setChar : unsetChar);
        return sb.ToString();
    }

    public override string ToString() => ToBinaryString();

    /// <summary>
    /// Lowercase hex, bit 0 first, four bits a digit; a partial last group is filled with zero bits.
    /// A separator follows every byte: <paramref name="bitSep128"/> after each 128th bit, else <paramref name="bitSep8"/>.
    /// </summary>
    public string ToHexString(string? bitSep8 = null, string? bitSep128 = null)
    {
        var sb = new StringBuilder(_length / 4 + 1);
        var digit = 0;
        for (var i = 0; i < _length; i++)
        {
            digit = (digit << 1) | (GetUnchecked(i) ? 1 : 0);
            var n = i + 1;
            if (n % 4 == 0)
            {
                sb.Append(HexDigit(digit));
                digit = 0;
            }
            if (n % 8 == 0) sb.Append(n % 128 == 0 ? bitSep128 : bitSep8);
        }
        var rest = _length % 4;
        if (rest != 0) sb.Append(HexDigit(digit << (4 - rest)));
        return sb.ToString();
    }

    /// <summary>Four bits per hex digit (either case), most significant first; any other character is a format error.</summary>
    public static BoolArray FromHexString(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var result = new BoolArray(hex.Length * 4, false);
        for (var c = 0; c < hex.Length; c++)
        {
            var v = HexValue(hex[c]);
            if (v < 0) throw new FormatException($"'{hex[c]}' at position {c} is not a hexadecimal digit");
            for (var b = 0; b < 4; b++) result.SetUnchecked(c * 4 + b, (v & (8 >> b)) != 0);
        }
        return result;
    }

    public static BoolArray operator +(BoolArray a, BoolArray b) => new BoolArray(a).Append(b);

    public static BoolArray operator |(BoolArray a, BoolArray b) => new BoolArray(a).Or(b);

    public static BoolArray operator &(BoolArray a, BoolArray b) => new BoolArray(a).And(b);

    public static BoolArray operator ^(BoolArray a, BoolArray b) => new BoolArray(a).Xor(b);

    public static BoolArray operator ~(BoolArray a) => new BoolArray(a).Not();

    /// <summary>A copy with <paramref name="k"/> false bits appended.</summary>
    public static BoolArray operator <<(BoolArray a, int k)
    {
        var r = new BoolArray(a);
        r.Extend(Math.Max(0, k));
        return r;
    }

    /// <summary>The first Count − <paramref name="k"/> bits.</summary>
    public static BoolArray operator >>(BoolArray a, int k) => a.GetBits(0, Math.Max(0, a._length - Math.Max(0, k)));

    public static bool operator ==(BoolArray? a, BoolArray? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(BoolArray? a, BoolArray? b) => !(a == b);

    public override bool Equals(object? obj)
    {
        if (obj is not BoolArray other || other._length != _length) return false;
        // Bits past the count are kept zero, so whole words compare.
        var words = RequiredSize(_length);
        for (var i = 0; i < words; i++)
            if (bits[i] != other.bits[i]) return false;
        return true;
    }

    public override int GetHashCode() => ToHexString().GetHashCode();

    private BoolArray Combine(BoolArray other, int start, int op)
    {
        ArgumentNullException.ThrowIfNull(other);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        for (var j = 0; j < other._length && start + j < _length; j++)
        {
            var a = GetUnchecked(start + j);
            var b = other.GetUnchecked(j);
            SetUnchecked(start + j, op switch { 0 => a ^ b, 1 => a & b, _ => a | b });
        }
        return this;
    }

    private void AppendBytes(byte[] raw)
    {
        var bytes = raw.Length > 1 ? EndianFixer(raw) : raw;
        foreach (var b in bytes)
        {
            var start = _length;
            Extend(8);
            for (var k = 0; k < 8; k++) SetUnchecked(start + k, (b & (0x80 >> k)) != 0);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_length)
            throw new IndexOutOfRangeException($"bit {index} is outside 0 … {_length - 1}");
    }

    private bool GetUnchecked(int i) => (bits[i >> 5] & (ONE >> (i & 31))) != 0;

    private void SetUnchecked(int i, bool v)
    {
        if (v) bits[i >> 5] |= ONE >> (i & 31);
        else bits[i >> 5] &= ~(ONE >> (i & 31));
    }

    // Zeroes bits [from, to) that the storage holds.
    private void ClearRange(int from, int to)
    {
        to = Math.Min(to, bits.Length * 32);
        for (var i = from; i < to; i++) SetUnchecked(i, false);
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
