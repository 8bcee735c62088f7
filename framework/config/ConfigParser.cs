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

    // The columns' bindings, taken from the headers at the first data row (null: a column the settings row left unbound).
    private ColumnBinder<T>?[]? binders_;
    // Per text column, the strings its cells share (null: not a text column).
    private CellTextPool?[] text_pools_ = [];
    private static readonly Func<T> create_ = System.Linq.Expressions.Expression.Lambda<Func<T>>(System.Linq.Expressions.Expression.New(typeof(T))).Compile();
    protected int line_ = -1;
    protected char spliter_ = '\t';

    public ConfigParser()
    {
        parse_strategy_ = this;
        reads_slices_type_ = ReadsSlices(GetType());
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
        binders_ = null;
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

    /// <summary>Room for every line is made first: a large table then fills one store instead of outgrowing many.</summary>
    public override void LoadString(string content, System.Text.Encoding? encode = null)
    {
        var breaks = content.AsSpan().Count('\n');
        if (breaks == 0) breaks = content.AsSpan().Count('\r');
        m_Datas.EnsureCapacity(m_Datas.Count + breaks + 1);
        base.LoadString(content, encode);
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

    // Data rows are read as slices of the text, with no string per line, when nothing could see the
    // difference: no line hook, this parser as its own strategy, and none of the line steps replaced.
    protected override void HandleLine(ReadOnlySpan<char> line)
    {
        if (hasLineHandler || !ReferenceEquals(parse_strategy_, this) || !reads_slices_type_)
        {
            HandleLine(line.ToString());
            return;
        }
        if (line.Length > 0 && line[0] == '#') return;
        line_ += 1;
        if (line_ < 2) ParseHeader(line_, line.ToString());
        else AddData(line_, line);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> reads_slices_ = new();

    // Whether this parser's own type leaves every line step as it is here; asked once, not per line.
    private readonly bool reads_slices_type_;

    private static bool ReadsSlices(Type type) => reads_slices_.GetOrAdd(type, static t =>
        Own(t, nameof(HandleLine), typeof(string)) && Own(t, nameof(IsComment), typeof(string))
        && Own(t, nameof(IsHeader), typeof(int), typeof(string)) && Own(t, nameof(ParseData), typeof(int), typeof(string)));

    private static bool Own(Type t, string name, params Type[] parameters)
    {
        var declaring = t.GetMethod(name, parameters)?.DeclaringType;
        return declaring is { IsGenericType: true } && declaring.GetGenericTypeDefinition() == typeof(ConfigParser<>);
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

    public virtual void ParseData(int line, string str) => AddData(line, str);

    private void AddData(int line, ReadOnlySpan<char> str)
    {
        var data = ParseDataImpl(line, str);
        if (!m_Datas.TryAdd(data.ID, data))
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "duplicate config id {0} in {1} at row:{2} line:{3}", data.ID, typeof(T).Name, line, str.ToString()));
        OnAddData(data.ID, data);
    }

    /// <summary>One record from one data row; cells are slices of the line, cut without allocating.</summary>
    protected T ParseDataImpl(int line, string str) => ParseDataImpl(line, str.AsSpan());

    private T ParseDataImpl(int line, ReadOnlySpan<char> str)
    {
        var binders = binders_ is { } b && b.Length == m_Head.Count ? b : binders_ = Binders();
        var data = create_();
        var rest = str;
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
                if (text_pools_[i] is { } pool)
                {
                    // An empty cell leaves the field as the record's constructor set it, as the plain conversion does.
                    if (!cell.IsEmpty) binders[i]!.SetText(data, pool.Get(cell));
                }
                else if (binders[i] is { } binder) binder.Set(data, cell, m_Head[i].parseParams);
                else m_Head[i].ParseData(data, cell);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw Wrap(m_Head[i], cell.ToString(), line, i, e);
            }
        }
        return data;
    }

    private ColumnBinder<T>?[] Binders()
    {
        var binders = new ColumnBinder<T>?[m_Head.Count];
        text_pools_ = new CellTextPool?[binders.Length];
        for (var i = 0; i < binders.Length; i++)
        {
            binders[i] = m_Head[i].BinderFor<T>();
            if (binders[i] is { storesText: true }) text_pools_[i] = new CellTextPool();
        }
        return binders;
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
