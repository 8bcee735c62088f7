using System.Globalization;

namespace ostrum;

/// <summary>
/// A horizontal table read without a row class: names row, settings row and data rows as for
/// <see cref="ConfigParser{T}"/>, with each column's type taken from its settings cell (see
/// <see cref="ConfigColumn"/>). A row is an array of typed values in column order, keyed by its
/// "ID" cell and kept in file order. Errors are <see cref="ConfigTableException"/>s that name the
/// line and column of the cell at fault.
/// </summary>
public sealed class ConfigTable : FileLineReader, IConfigParser
{
    public const string KeyColumn = "ID";

    private readonly List<ConfigColumn> columns_ = new();
    private readonly OrderedDictionary<int, object?[]> rows_ = new();
    private int file_line_;
    private int line_ = -1;
    private int key_column_ = -1;
    private char spliter_ = '\t';
    private bool is_complete_;

    public IReadOnlyList<ConfigColumn> columns => columns_;

    /// <summary>Every row by its ID, in file order.</summary>
    public OrderedDictionary<int, object?[]> rows => rows_;

    /// <summary>Whether the whole text has been read without an error.</summary>
    public bool isComplete => is_complete_;

    public void set_spliter(char spliter) => spliter_ = spliter;

    /// <summary>The index of a column by name, or -1.</summary>
    public int ColumnIndex(string name)
    {
        for (var i = 0; i < columns_.Count; i++)
            if (columns_[i].name == name) return i;
        return -1;
    }

    /// <summary>Reads a table text; throws a <see cref="ConfigTableException"/> at the first bad cell.</summary>
    public static ConfigTable Parse(string text)
    {
        var table = new ConfigTable();
        table.LoadString(text);
        return table;
    }

    public void Clear()
    {
        columns_.Clear();
        rows_.Clear();
        file_line_ = 0;
        line_ = -1;
        key_column_ = -1;
        is_complete_ = false;
    }

    public override void HandleLine(string line)
    {
        base.HandleLine(line);
        Read(line);
    }

    // Without a line hook no line needs to be a string: rows are read as slices of the text.
    protected override void HandleLine(ReadOnlySpan<char> line)
    {
        if (hasLineHandler) HandleLine(line.ToString());
        else Read(line);
    }

    private void Read(ReadOnlySpan<char> line)
    {
        file_line_++;
        if (line.Length > 0 && line[0] == '#') return;
        line_++;
        if (line_ == 0) ReadNames(line.ToString());
        else if (line_ == 1) ReadSettings(line.ToString());
        else ReadRow(line);
    }

    public override void OnReadComplete()
    {
        base.OnReadComplete();
        is_complete_ = true;
    }

    private void ReadNames(string line)
    {
        foreach (var cell in line.Split(spliter_))
        {
            if (cell == KeyColumn && key_column_ < 0) key_column_ = columns_.Count;
            columns_.Add(new ConfigColumn(cell));
        }
    }

    private void ReadSettings(string line)
    {
        var cells = line.Split(spliter_);
        if (cells.Length > columns_.Count)
            throw Fault(columns_.Count + 1, null, string.Format(CultureInfo.InvariantCulture,
                "the settings row has {0} cells but the names row has {1}", cells.Length, columns_.Count));
        for (var i = 0; i < cells.Length; i++)
        {
            try
            {
                columns_[i].Init(cells[i], i == key_column_);
            }
            catch (InvalidDataException e)
            {
                throw Fault(i + 1, columns_[i].name, e.Message, e);
            }
        }
    }

    private void ReadRow(ReadOnlySpan<char> line)
    {
        var row = new object?[columns_.Count];
        var rest = line;
        var more = true;
        for (var i = 0; i < columns_.Count; i++)
        {
            var column = columns_[i];
            if (!more)
                throw Fault(i + 1, column.name, string.Format(CultureInfo.InvariantCulture, "the row has {0} cells but the table has {1} columns", i, columns_.Count));
            var end = rest.IndexOf(spliter_);
            var cell = end < 0 ? rest : rest[..end];
            more = end >= 0;
            rest = more ? rest[(end + 1)..] : default;
            try
            {
                row[i] = column.Convert(cell);
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidDataException or InvalidOperationException or ArgumentException)
            {
                throw Fault(i + 1, column.name, $"'{cell}' is not a valid {column.typeName}: {e.Message}", e);
            }
        }
        var id = key_column_ >= 0 ? (int)row[key_column_]! : 0;
        if (!rows_.TryAdd(id, row))
            throw Fault(key_column_ + 1, key_column_ >= 0 ? KeyColumn : null, string.Format(CultureInfo.InvariantCulture, "the ID {0} is already taken by an earlier row", id));
    }

    // "line 5, column 3 (Price): 'abc' is not a valid int: ..."
    private ConfigTableException Fault(int column, string? name, string what, Exception? inner = null)
    {
        var where = string.Format(CultureInfo.InvariantCulture, column > 0 ? "line {0}, column {1}" : "line {0}", file_line_, column);
        if (name is not null) where += " (" + name + ")";
        return new ConfigTableException(where + ": " + what, file_line_, column, inner);
    }
}
