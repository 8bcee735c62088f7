using System.Text;
using BenchmarkDotNet.Attributes;
using engine;
using nietras.SeparatedValues;
using ostrum;

namespace bench;

/// <summary>
/// Parsing a 100,000-row table of ten mixed columns into records, against Sep (the fastest TSV
/// reader on NuGet) filling the same records from the same text; and the same rows as four tables,
/// one after another on one thread and on four workers. Rows per second = 100,000 / mean time.
/// </summary>
[MemoryDiagnoser]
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuiltinResources.SetRoot(null);
        dir_?.Dispose();
        EngineLog.enabled = true;
    }

    // The same records filled from Sep's cells: what a hand-made reader of this one table would do.
    [Benchmark(Baseline = true)]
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

    [Benchmark]
    public int ParseOneThread()
    {
        var parser = new ConfigParser<BenchRow>();
        parser.LoadString(text_);
        return parser.GetDatas().Count;
    }

    // The four quarter tables one after another on this thread: what the four workers are measured against.
    [Benchmark]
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

    [Benchmark]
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
}
