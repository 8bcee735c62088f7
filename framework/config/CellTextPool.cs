namespace ostrum;

/// <summary>
/// The texts of one string column of one table, so cells that repeat ("tag3" on every third row)
/// share one string instead of keeping a copy per row. Rows usually outlive the parse, and every
/// extra string they hold is copied by each collection on the way. A column whose values do not
/// repeat (names, ids) stops being looked up once most of its first cells were new; past
/// <see cref="Capacity"/> different texts, new ones are no longer kept.
/// One table is filled by one thread, so the pool needs no lock.
/// </summary>
internal sealed class CellTextPool
{
    public const int Capacity = 4096;

    // How many different texts a column meets before its repeats are weighed.
    private const int Trial = 256;

    // Texts longer than this are rarely repeats, and hashing them costs more than the copy saves.
    public const int MaxLength = 64;

    private readonly HashSet<string> texts_ = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup_;
    private int lookups_;

    public CellTextPool() => lookup_ = texts_.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Whether the column still repeats enough to be worth looking up.</summary>
    public bool isOpen { get; private set; } = true;

    /// <summary>The shared string for the cell, or a new one for a text not met before.</summary>
    public string Get(ReadOnlySpan<char> cell)
    {
        if (!isOpen || cell.Length > MaxLength) return cell.ToString();
        lookups_++;
        if (lookup_.TryGetValue(cell, out var known)) return known;
        var text = cell.ToString();
        if (texts_.Count >= Capacity) return text;
        texts_.Add(text);
        // More new texts than repeats so far: a column of names, not of a few values.
        if (texts_.Count >= Trial && texts_.Count * 2 > lookups_) Close();
        return text;
    }

    private void Close()
    {
        isOpen = false;
        texts_.Clear();
        texts_.TrimExcess();
    }
}
