using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using engine;
using nietras.SeparatedValues;
using ostrum;
using testkit;

namespace bench;

/// <summary>
/// Parsing a 100,000-row table of ten mixed columns into records, against Sep (the fastest TSV
/// reader on NuGet) filling the same records from the same text; and the same rows as four tables,
/// one after another on one thread and on four workers. Rows per second = 100,000 / mean time.
/// Also the sample game's own tables (content/Config), read as its scripts read them (rows of typed
/// values without a row class), against Sep filling the same rows.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameGcConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ConfigParseBench
{
    public class BenchRow : Config
    {
        public string? Name;
        public float Speed;
        public bool Enabled;
        public long Score;
        public double Ratio;
        public string? Tag;
        public List<int>? Items;
        public int Level;
        public uint Flags;
    }

    private const int Rows = 100_000;
    private const int Parts = 4;
    private string text_ = "";
    private string[] parts_ = [];
    private TempFolder? dir_;
    private (string name, string text)[] shipped_ = [];
    // Per shipped table, the column that is each row's key and the columns' declared types.
    private (int key, ConfigColumn[] columns)[] shipped_columns_ = [];

    private sealed class TempFolder : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "ostrum-bench-" + Guid.NewGuid().ToString("N")[..8]);
        public TempFolder() => Directory.CreateDirectory(path);
        public void Dispose() => Directory.Delete(path, true);
    }

    private static string Table(int from, int count)
    {
        var sb = new StringBuilder("ID\tName\tSpeed\tEnabled\tScore\tRatio\tTag\tItems\tLevel\tFlags\n\t\t\t\t\t\t\tlist&ParseFunc=ParseIntList\t\t\n");
        for (var i = from; i < from + count; i++)
        {
            sb.Append(i).Append("\tname_").Append(i).Append('\t').Append(i % 100).Append(".25\t").Append(i % 2)
              .Append('\t').Append(i * 1000L).Append('\t').Append(i % 7).Append(".125\ttag").Append(i % 13)
              .Append('\t').Append(i % 5).Append('*').Append(i % 11).Append('*').Append(i % 17)
              .Append('\t').Append(i % 60).Append('\t').Append((uint)i * 3u).Append('\n');
        }
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        LogSystem.logger = new EngineLogger();
        EngineLog.enabled = false;
        text_ = Table(0, Rows);
        parts_ = new string[Parts];
        dir_ = new TempFolder();
        for (var p = 0; p < Parts; p++)
        {
            parts_[p] = Table(p * (Rows / Parts), Rows / Parts);
            Directory.CreateDirectory(Path.Combine(dir_.path, "ConfigAB"));
            File.WriteAllText(Path.Combine(dir_.path, "ConfigAB", "Part" + p + ".txt"), parts_[p]);
        }
        BuiltinResources.SetRoot(dir_.path);
        ResourceManager.instance.loader = new ResourceLoader();
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        shipped_ = Directory.GetFiles(Path.Combine(Repo.root, "content", "Config"), "*.txt").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))).ToArray();
        shipped_columns_ = shipped_.Select(t =>
        {
            var table = ConfigTable.Parse(t.text);
            return (table.ColumnIndex(ConfigTable.KeyColumn), table.columns.ToArray());
        }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuiltinResources.SetRoot(null);
        dir_?.Dispose();
        EngineLog.enabled = true;
    }

    // The same records filled from Sep's cells: what a hand-made reader of this one table would do.
    [Benchmark(Baseline = true), BenchmarkCategory("100,000 rows")]
    public int SepFillingTheSameRecords()
    {
        var rows = new OrderedDictionary<int, BenchRow>();
        using var reader = Sep.Reader(o => o with { Sep = new Sep('\t'), HasHeader = false, DisableColCountCheck = true }).FromText(text_);
        var line = 0;
        foreach (var row in reader)
        {
            if (line++ < 2) continue;
            var r = new BenchRow
            {
                ID = row[0].Parse<int>(),
                Name = row[1].ToString(),
                Speed = row[2].Parse<float>(),
                Enabled = row[3].Span is "1",
                Score = row[4].Parse<long>(),
                Ratio = row[5].Parse<double>(),
                Tag = row[6].ToString(),
                Items = IntList(row[7].Span),
                Level = row[8].Parse<int>(),
                Flags = row[9].Parse<uint>(),
            };
            rows.Add(r.ID, r);
        }
        return rows.Count;
    }

    private static List<int> IntList(ReadOnlySpan<char> cell)
    {
        var list = new List<int>();
        foreach (var range in cell.Split('*')) list.Add(int.Parse(cell[range], System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }

    [Benchmark, BenchmarkCategory("100,000 rows")]
    public int ParseOneThread()
    {
        var parser = new ConfigParser<BenchRow>();
        parser.LoadString(text_);
        return parser.GetDatas().Count;
    }

    // The four quarter tables one after another on this thread: what the four workers are measured against.
    [Benchmark, BenchmarkCategory("100,000 rows")]
    public int FourTablesOnOneThread()
    {
        var n = 0;
        for (var p = 0; p < Parts; p++)
        {
            var parser = new ConfigParser<BenchRow>();
            ConfigLoader.LoadConfig(parser, "Part" + p);
            n += parser.GetDatas().Count;
        }
        return n;
    }

    [Benchmark, BenchmarkCategory("100,000 rows")]
    public int FourTablesOnFourWorkers()
    {
        var parsers = new ConfigParser<BenchRow>[Parts];
        var mt = new MultiThreadConfigParser();
        mt.Begin(Parts);
        for (var p = 0; p < Parts; p++) mt.Load(parsers[p] = new ConfigParser<BenchRow>(), "Part" + p);
        mt.Complete();
        var n = 0;
        foreach (var p in parsers) n += p.GetDatas().Count;
        return n;
    }

    // The shipped tables cut by Sep, each cell converted to its column's declared type into the same
    // kind of row the game's reader makes (an array of values keyed by the ID cell).
    [Benchmark(Baseline = true), BenchmarkCategory("shipped tables")]
    public int SepFillingTheShippedRows()
    {
        var n = 0;
        for (var t = 0; t < shipped_.Length; t++)
        {
            var (key, columns) = shipped_columns_[t];
            var rows = new OrderedDictionary<int, object?[]>();
            using var reader = Sep.Reader(o => o with { Sep = new Sep('\t'), HasHeader = false, DisableColCountCheck = true, DisableQuotesParsing = true })
                .FromText(shipped_[t].text);
            var line = 0;
            foreach (var row in reader)
            {
                if (row[0].Span.StartsWith("#")) continue;
                if (line++ < 2) continue;
                var values = new object?[columns.Length];
                for (var c = 0; c < columns.Length; c++)
                {
                    var cell = row[c].Span;
                    values[c] = columns[c].plainType == typeof(string) ? cell.ToString() : columns[c].Convert(cell);
                }
                rows.Add(key >= 0 ? (int)values[key]! : 0, values);
            }
            n += rows.Count;
        }
        return n;
    }

    [Benchmark, BenchmarkCategory("shipped tables")]
    public int ShippedTables()
    {
        var n = 0;
        foreach (var (_, text) in shipped_) n += ConfigTable.Parse(text).rows.Count;
        return n;
    }
}
