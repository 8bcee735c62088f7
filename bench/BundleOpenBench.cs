/*
 * Setup writes 50 files of random bytes and builds them into the single bundle file out/big. Both
 * benchmarks then start from that path on every call, so neither keeps an open bundle between
 * calls.
 */
using BenchmarkDotNet.Attributes;
using contenttool;
using engine;

namespace bench;

/// <summary>Opening a 50 MB bundle and loading every asset in it, against reading the same file's bytes.</summary>
[MemoryDiagnoser]
[Config(typeof(GameGcConfig))]
public class BundleOpenBench
{
    private string root_ = "";
    private string file_ = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        root_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var folder = Path.Combine(root_, "src", "Bundles", "big");
        Directory.CreateDirectory(folder);
        // The fixed seed gives the same bytes on every run, and random bytes barely compress, so
        // the content stays near 50 × 1,048,576 bytes.
        var random = new Random(7);
        var bytes = new byte[1 << 20];
        for (var i = 0; i < 50; i++)
        {
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(folder, $"Blob{i:D2}.bytes"), bytes);
        }
        BundleBuilder.Build(Path.Combine(root_, "src"), Path.Combine(root_, "out"));
        file_ = Path.Combine(root_, "out", "big");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root_, recursive: true);

    [Benchmark(Baseline = true)]
    public int ReadFileBytes() => File.ReadAllBytes(file_).Length;

    [Benchmark]
    public int OpenAndLoadEveryAsset()
    {
        // Opening and unloading are both inside the timed call, so their cost counts along with
        // the loads.
        var bundle = ContentBundle.LoadFromFile(file_)!;
        var count = bundle.LoadAllAssets(typeof(TextAsset)).Length;
        bundle.Unload(true);
        return count;
    }
}
