/*
 * Setup writes 1,000 identical text files, builds them into one bundle at out/many, and leaves it
 * on disk for the whole run. Each iteration opens that bundle, loads its assets by name in order,
 * then unloads it, with next_ carrying the position from call to call.
 */
using BenchmarkDotNet.Attributes;
using contenttool;
using engine;

namespace bench;

/// <summary>One synchronous load of a 4 KB text asset from an open bundle of 1,000, never cached.</summary>
[MemoryDiagnoser]
public class BundleAssetLoadBench
{
    private const int Assets = 1000;
    private string root_ = "";
    private string file_ = "";
    private string[] names_ = [];
    private ContentBundle bundle_ = null!;
    private int next_;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        root_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var folder = Path.Combine(root_, "src", "Bundles", "many");
        Directory.CreateDirectory(folder);
        // The line is 32 characters with its newline, so 128 copies make 4,096 bytes.
        var text = string.Concat(Enumerable.Repeat("local x = 1 -- some script text\n", 128));
        names_ = new string[Assets];
        for (var i = 0; i < Assets; i++)
        {
            names_[i] = $"Module{i:D4}";
            File.WriteAllText(Path.Combine(folder, names_[i] + ".bytes"), text);
        }
        BundleBuilder.Build(Path.Combine(root_, "src"), Path.Combine(root_, "out"));
        file_ = Path.Combine(root_, "out", "many");
    }

    // Each iteration reopens the bundle so every measured load reads and decodes its entry.
    [IterationSetup]
    public void Open()
    {
        bundle_ = ContentBundle.LoadFromFile(file_)!;
        next_ = 0;
    }

    [IterationCleanup]
    public void Close() => bundle_.Unload(true);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root_, recursive: true);

    /// <summary>
    /// The invocation count equals the number of names, so next_ runs from 0 to 999 within an
    /// iteration; one more call would index past the array.
    /// </summary>
    [Benchmark]
    [InvocationCount(Assets)]
    public EngineObject? LoadOneAsset() => bundle_.LoadAsset(names_[next_++], typeof(TextAsset));
}
