using System.Globalization;

namespace ostrum;

/// <summary>
/// Reads a horizontal table (names row, settings row, data rows) into records of
/// <typeparamref name="T"/> keyed by their <see cref="Config.ID"/>, kept in file order.
/// Any error ends the read and reaches the caller; records stored before it stay.
/// </summary>
public class ConfigParser<T> : FileLineReader, IConfigParser, IConfigParseStrategy where T : Config, new()
{
    protected List<Header> m_Head = new();
    protected OrderedDictionary<int, T> m_Datas = new();
    private IConfigParseStrategy? parse_strategy_;
    protected int line_ = -1;
    protected char spliter_ = '\t';

    public ConfigParser()
    {
        parse_strategy_ = this;
    }

    public void set_parse_strategy(IConfigParseStrategy? value) => parse_strategy_ = value;

    public void set_spliter(char spliter) => spliter_ = spliter;

    public List<Header> GetHeads() => m_Head;

    /// <summary>Every record in file order; for reading only.</summary>
    public OrderedDictionary<int, T> GetDatas() => m_Datas;

    public T? GetData(int id)
    {
        if (m_Datas.TryGetValue(id, out var data)) return data;
        LogSystem.Error("not find config {0} id:{1}", typeof(T).FullName, id);
        return null;
    }

    public virtual void Clear()
    {
        line_ = -1;
        m_Head.Clear();
        m_Datas.Clear();
    }

    /// <summary>The table name of a path: after the last "/" and before the last ".".</summary>
    public static string ParseTableName(string path)
    {
        var start = path.LastIndexOf('/') + 1;
        var dot = path.LastIndexOf('.');
        return dot >= start ? path[start..dot] : path[start..];
    }

    public override void HandleLine(string str)
    {
        base.HandleLine(str);
        var strategy = parse_strategy_;
        if (strategy is null || strategy.IsComment(str)) return;
        line_ += 1;
        if (strategy.IsHeader(line_, str)) strategy.ParseHeader(line_, str);
        else strategy.ParseData(line_, str);
    }

    public override void OnReadComplete()
    {
        base.OnReadComplete();
        parse_strategy_?.OnParseComplete();
    }

    public virtual bool IsComment(string str) => str.Length > 0 && str[0] == '#';

    public virtual bool IsHeader(int line, string str) => line < 2;

    public virtual void ParseHeader(int line, string str)
    {
        var cells = str.Split(spliter_);
        if (line == 0)
        {
            foreach (var cell in cells) m_Head.Add(new Header(cell));
        }
        else if (line == 1)
        {
            if (cells.Length > m_Head.Count)
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "the settings row of {0} has {1} cells but the names row has {2}", typeof(T).Name, cells.Length, m_Head.Count));
            for (var i = 0; i < cells.Length; i++) m_Head[i].Init<T>(cells[i]);
        }
    }

    public virtual void ParseData(int line, string str)
    {
        var data = ParseDataImpl(line, str);
        if (m_Datas.ContainsKey(data.ID))
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "duplicate config id {0} in {1} at row:{2} line:{3}", data.ID, typeof(T).Name, line, str));
        m_Datas.Add(data.ID, data);
        OnAddData(data.ID, data);
    }

    /// <summary>One record from one data row; cells are slices of the line, cut without allocating.</summary>
    protected T ParseDataImpl(int line, string str)
    {
        var data = new T();
        var rest = str.AsSpan();
        var haveCell = true;
        for (var i = 0; i < m_Head.Count; i++)
        {
            ReadOnlySpan<char> cell;
            var next = haveCell ? rest.IndexOf(spliter_) : -1;
            if (!haveCell)
            {
                throw Wrap(m_Head[i], "", line, i, new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "the row has {0} cells but the table has {1} columns", i, m_Head.Count)));
            }
            if (next < 0)
            {
                cell = rest;
                haveCell = false;
            }
            else
            {
                cell = rest[..next];
                rest = rest[(next + 1)..];
            }
            try
            {
                m_Head[i].ParseData(data, cell);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw Wrap(m_Head[i], cell.ToString(), line, i, e);
            }
        }
        return data;
    }

    protected virtual void OnAddData(int id, T data)
    {
    }

    public virtual void OnParseComplete()
    {
    }

    private static InvalidDataException Wrap(Header head, string cell, int line, int col, Exception inner) =>
        new(string.Format(CultureInfo.InvariantCulture, "convert filed {0} from value {1} failed! row:{2} col: {3} \n{4}", head.Name, cell, line, col, inner), inner);
}
