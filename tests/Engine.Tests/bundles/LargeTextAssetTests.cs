using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// Text assets large enough that a bundle lends them a pooled buffer: their bytes and text read
/// whole, bytes handed out stay theirs after the bundle is unloaded and its buffers are used again,
/// and an asset destroyed with its bundle before anyone read it refuses to be read.
/// </summary>
public sealed class LargeTextAssetTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly string out_;

    // Lengths whose pooled buffer is longer than the text, exactly as long, and longer again.
    public static TheoryData<int, bool> Sizes => new()
    {
        { 100_000, false }, { 131_072, false }, { 300_001, false }, { 100_000, true }, { 131_072, true },
    };

    public LargeTextAssetTests()
    {
        EngineLog.SetConsole(TextWriter.Null);
        foreach (var size in new[] { 100_000, 131_072, 300_001 })
        {
            dir_.Write($"src/Bundles/big/A{size}.txt", Letters(size, 'a'));
            dir_.Write($"src/Bundles/big/B{size}.txt", Letters(size, 'k'));
        }
        out_ = Path.Combine(dir_.path, "out");
        BundleBuilder.Build(Path.Combine(dir_.path, "src"), out_);
    }

    public void Dispose()
    {
        host_.Dispose();
        EngineLog.SetConsole(Console.Out);
        dir_.Dispose();
    }

    private string BundlePath => Path.Combine(out_, "big");

    // Letters from `first` on, so every size has its own text and no two bundles' texts agree.
    private static string Letters(int size, char first) => string.Create(size, first, static (span, f) =>
    {
        for (var i = 0; i < span.Length; i++) span[i] = (char)(f + i * 7 % 10);
    });

    private TextAsset Load(ContentBundle bundle, string name, bool async)
    {
        if (!async) return bundle.LoadAsset<TextAsset>(name)!;
        var request = bundle.LoadAssetAsync<TextAsset>(name);
        for (var i = 0; i < 2000 && !request.isDone; i++)
        {
            host_.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.isDone, "the asset did not arrive within the frame cap");
        return (TextAsset)request.asset!;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void BytesHandedOutStayTheirsWhenTheBundleIsUnloadedAndItsBuffersServeAgain(int size, bool async)
    {
        var first = ContentBundle.LoadFromFile(BundlePath)!;
        var a = Load(first, "A" + size, async);
        var bytes = a.bytes;
        Assert.Equal(size, bytes.Length);
        Assert.Equal(Letters(size, 'a'), a.text);
        Assert.Same(bytes, a.bytes);
        first.Unload(true);

        // The next loads of the same sizes may be given the buffers the first bundle gave back.
        var second = ContentBundle.LoadFromFile(BundlePath)!;
        Assert.Equal(Letters(size, 'k'), Load(second, "B" + size, async).text);
        Assert.Equal(Letters(size, 'a'), Load(second, "A" + size, async).text);
        Assert.Equal(Letters(size, 'a'), System.Text.Encoding.ASCII.GetString(bytes));
        second.Unload(true);
    }

    [Fact]
    public void AnAssetDestroyedWithItsBundleKeepsOnlyWhatWasReadBefore()
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        var unread = bundle.LoadAsset<TextAsset>("A100000")!;
        var read = bundle.LoadAsset<TextAsset>("B100000")!;
        Assert.Equal(Letters(100_000, 'k'), read.text);
        bundle.Unload(true);
        Assert.True(unread.isDestroyed);
        Assert.Throws<ObjectDisposedException>(() => unread.bytes);
        Assert.Throws<ObjectDisposedException>(() => unread.text);
        Assert.Equal(Letters(100_000, 'k'), read.text);

        // Unloaded without destroying its assets, a bundle leaves them whole.
        var kept = ContentBundle.LoadFromFile(BundlePath)!;
        var asset = kept.LoadAsset<TextAsset>("A300001")!;
        kept.Unload(false);
        Assert.Equal(Letters(300_001, 'a'), asset.text);
        Assert.Equal(300_001, asset.bytes.Length);
    }
}
