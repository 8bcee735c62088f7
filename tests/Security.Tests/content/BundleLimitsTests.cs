/*
 * Checks two extremes of bundle loading: a dependency chain 200,000 links long, and an asset that
 * unpacks to far more than a bundle asset may have. The chain is built in memory, while the
 * oversized asset is written as a zip under a temporary package folder and loaded through both the
 * manager and ContentBundle directly. Loader state, paths and logger are static, so the
 * constructor sets them up and Dispose resets them around each test.
 */
using System.IO.Compression;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>A bundle or manifest that is too deep or too large to read fails on its own, never with the game.</summary>
public sealed class BundleLimitsTests : IDisposable
{
    /// <summary>
    /// 1536 MiB is 1,610,612,736 bytes; the long operand keeps the later sums in 64 bits.
    /// </summary>
    private const long bomb_bytes_ = 1536L << 20;

    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_ = new();

    public BundleLimitsTests()
    {
        LogSystem.logger = new EngineLogger();
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        AppPaths.SetDataPath(Path.Combine(dir_.path, "package"));
        AppPaths.SetUserFolder(Path.Combine(dir_.path, "user"));
    }

    /// <summary>
    /// The temporary folder is deleted last, once the loaders are reset and the paths no longer
    /// point into it.
    /// </summary>
    public void Dispose()
    {
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        host_.Dispose();
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    [Fact]
    public void AChainOf200000BundlesGivesAllItsDependenciesDeepestFirst()
    {
        const int n = 200_000;
        var manifest = new BundleManifest();
        // Each bundle names only the next one and the last names none, so a walk that recursed
        // once per link would nest about 200,000 calls and risk a stack overflow, which .NET
        // cannot catch.
        for (var i = 0; i < n; i++) manifest.Add("b" + i, "", i + 1 < n ? ["b" + (i + 1)] : []);

        var all = manifest.GetAllDependencies("b0");

        // The bundle asked about is not in its own result, hence n - 1 names, from b199999 down to
        // b1.
        Assert.Equal(n - 1, all.Length);
        Assert.Equal("b199999", all[0]);
        Assert.Equal("b1", all[^1]);
        Assert.Equal(["b199998", "b199999"], manifest.GetAllDependencies("b199997").Reverse());
    }

    /// <summary>A bundle of two text assets: a small one, and 1.5 GB of zeros that the archive packs into a few megabytes.</summary>
    private static void WriteBomb(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        using (var small = new StreamWriter(zip.CreateEntry("Assets/Bundles/bomb/Small.txt").Open())) small.Write("still here");
        // Streamed a megabyte at a time: the test never holds the unpacked asset either.
        using var huge = zip.CreateEntry("Assets/Bundles/bomb/Huge.txt", CompressionLevel.Fastest).Open();
        var zeros = new byte[1 << 20];
        // 1536 writes of 1 MiB each reach the total exactly.
        for (long written = 0; written < bomb_bytes_; written += zeros.Length) huge.Write(zeros);
    }

    [Fact]
    public void ACompressedBombIsRefusedUnreadAndItsRequestCompletesWithNoAsset()
    {
        var bundle = Path.Combine(AppPaths.streamingAssetsPath, "bomb");
        WriteBomb(bundle);
        // The shift binds before the comparison, so the limit is 16 MiB: the file on disk gives
        // little hint of its unpacked size.
        Assert.True(new FileInfo(bundle).Length < 16 << 20);
        var manager = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();

        var huge = manager.LoadAssetAsync("bomb", "Huge", typeof(TextAsset));
        var small = manager.LoadAssetAsync("bomb", "Small", typeof(TextAsset));
        // The sleep lets real time pass between checks, so the frames are not used up at once.
        Assert.True(host_.RunUntil(() => { Thread.Sleep(1); return huge.isDone && small.isDone; }, 5000), "the loads did not complete");

        // Both assets share one bundle, so the small one arriving shows that the refusal covers a
        // single asset.
        Assert.Null(huge.asset);
        Assert.Equal("still here", Assert.IsType<TextAsset>(small.asset).text);
        var refusal = $"content bundle '{bundle}': asset 'Assets/Bundles/bomb/Huge.txt' could not be read as TextAsset: " +
            $"the asset unpacks to {bomb_bytes_} bytes, more than the {ContentBundle.DefaultMaxAssetBytes} a bundle asset may have";
        Assert.Equal([refusal], log_.errors);
        // The synchronous path refuses it the same way.
        var opened = ContentBundle.LoadFromFile(bundle)!;
        Assert.Null(opened.LoadAsset<TextAsset>("Huge"));
        opened.Unload(true);
        // The log accumulates, so the synchronous load adds a second, identical refusal to the
        // first.
        Assert.Equal([refusal, refusal], log_.errors);
    }
}
