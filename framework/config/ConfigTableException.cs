namespace ostrum;

/// <summary>A table that does not read: the line and column of the cell at fault, both counted from 1 (column 0: the whole line).</summary>
public sealed class ConfigTableException(string message, int line, int column, Exception? inner = null)
    : Exception(message, inner)
{
    /// <summary>The line in the file, comment lines included, from 1.</summary>
    public int line { get; } = line;

    /// <summary>The table column, from 1; 0 when the fault is the line as a whole.</summary>
    public int column { get; } = column;
}
