using System.Buffers;

namespace engine;

/// <summary>
/// One bundle entry's bytes while its asset is decoded: an exact array, or, for a large entry of an
/// asset that keeps its bytes, a buffer rented from the shared pool. Bundles are often opened,
/// loaded and unloaded in turn; renting spares every load fresh large arrays, which the collector
/// frees only in full collections and the system hands out again page by page. The buffer is owned
/// here until <see cref="Lend"/> passes it to the asset; <see cref="Release"/> gives back what was not.
/// One decode uses it, on one thread.
/// </summary>
internal sealed class EntryBytes
{
    /// <summary>Entries from this size on are rented: smaller arrays are cheap to make and to drop.</summary>
    public const int RentFrom = 85_000;

    private readonly int length_;
    private byte[]? exact_;
    private byte[]? rented_;
    private byte[]? lent_;

    private EntryBytes(int length) => length_ = length;

    public static EntryBytes Exact(byte[] bytes) => new(bytes.Length) { exact_ = bytes };

    /// <summary>A rented buffer for <paramref name="length"/> bytes, to be filled by the caller.</summary>
    public static EntryBytes Rent(int length) => new(length) { rented_ = ArrayPool<byte>.Shared.Rent(length) };

    /// <summary>The buffer to fill: the exact array or the rented one (its first <see cref="length"/> bytes).</summary>
    public byte[] buffer => exact_ ?? rented_!;

    public int length => length_;

    /// <summary>The bytes in an array of their own length, for decoders that keep or measure the array.</summary>
    public byte[] ToExact()
    {
        if (exact_ is not null) return exact_;
        var source = rented_ ?? lent_!;
        if (rented_ is not null && source.Length == length_)
        {
            // The rented buffer fits exactly: it leaves the pool for good rather than being copied.
            rented_ = null;
            return exact_ = source;
        }
        exact_ = source.AsSpan(0, length_).ToArray();
        Release();
        return exact_;
    }

    /// <summary>Hands the bytes to an asset that keeps them; a rented buffer goes with them.</summary>
    public LentBytes Lend()
    {
        if (rented_ is null) return new LentBytes(ToExact(), length_, false);
        lent_ = rented_;
        rented_ = null;
        return new LentBytes(lent_, length_, true);
    }

    /// <summary>Gives a rented buffer nobody took back to the pool.</summary>
    public void Release()
    {
        if (rented_ is null) return;
        ArrayPool<byte>.Shared.Return(rented_);
        rented_ = null;
    }
}
