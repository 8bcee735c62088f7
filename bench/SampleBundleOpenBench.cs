using BenchmarkDotNet.Attributes;
using contenttool;
using engine;
using testkit;

namespace bench;

/// <summary>
/// Bundles shaped like the sample's (content/Bundles: the same files, so the same entry sizes and
/// the same stored or deflated entries), each opened and every entry loaded, against reading the
/// same bundle files' bytes. The files are taken as plain data so that only the bundle's own work
/// is measured, not decoding pictures, sounds or fonts.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameGcConfig))]
public class SampleBundleOpenBench
{
    private string root_ = "";
    private string[] files_ = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        root_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var sample = Path.Combine(Repo.root, "content", "Bundles");
        foreach (var file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sample, file);
            if (Path.GetFileName(relative) == "bundle.json") continue;
            // Under a folder of their own: the content tool gives some bundle names (lightmaps) a meaning.
            var copy = Path.Combine(root_, "src", "Bundles", "sample", relative + ".bytes");
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var built = BundleBuilder.Build(Path.Combine(root_, "src"), Path.Combine(root_, "out"));
        files_ = built.bundles.Order(StringComparer.Ordinal).Select(b => Path.Combine(built.outDir, b)).ToArray();
        if (files_.Length == 0) throw new InvalidOperationException("no sample bundle was built");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root_, recursive: true);

    [Benchmark(Baseline = true)]
    public int ReadFileBytes()
    {
        var n = 0;
        foreach (var f in files_) n += File.ReadAllBytes(f).Length;
        return n;
    }

    [Benchmark]
    public int OpenAndLoadEveryAsset()
    {
        var n = 0;
        foreach (var f in files_)
        {
            var bundle = ContentBundle.LoadFromFile(f)!;
            n += bundle.LoadAllAssets(typeof(TextAsset)).Length;
            bundle.Unload(true);
        }
        return n;
    }
}
