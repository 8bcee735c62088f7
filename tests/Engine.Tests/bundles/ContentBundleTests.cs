/*
 * Builds a real bundle, ui/loadingui, from sources in a temp folder, then opens it with
 * ContentBundle and checks lookup, shared objects, async completion, references, unloading and
 * broken files. xUnit constructs the class anew for each case, so a case may delete or damage its
 * bundle. RunUntil waits for async requests by stepping the headless host, whose log the tests
 * read for errors. SceneFiles.assetResolver is static, so tests that replace it depend on Dispose
 * to set it again.
 */
using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Bundle files built by the content tool, opened and read by the engine.</summary>
public class ContentBundleTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly string out_;

    public ContentBundleTests()
    {
        EngineLog.SetConsole(TextWriter.Null);
        dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "hello");
        dir_.Write("src/Bundles/ui/loadingui/Bg.png", TestPng.Encode(4, 2, (x, y) => ((byte)(x * 60), (byte)(y * 200), 7, 255)));
        // The reference names its asset and bundle; those two strings are what the resolver is
        // later called with.
        dir_.Write("src/Bundles/ui/loadingui/Screen.object.json",
            """{ "name": "Screen", "children": [ { "name": "Bg", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "Bg", "bundle": "ui/loadingui" } } } ] } ] }""");
        // The alpha byte 80 is hexadecimal, so the loaded color is expected to have alpha 128 /
        // 255.
        dir_.Write("src/Bundles/ui/loadingui/Glow.material.json",
            """{ "shader": "Rim", "color": "#FF000080", "colors": { "_MainColor": [0, 1, 0] }, "floats": { "_xiosan": 0.25 }, "textures": { "_MainTex": { "asset": "Bg", "bundle": "ui/loadingui" } } }""");
        out_ = Path.Combine(dir_.path, "out");
        BundleBuilder.Build(Path.Combine(dir_.path, "src"), out_);
    }

    public void Dispose()
    {
        // Left in place, a test's own lambda would serve later tests and keep its unloaded bundle
        // reachable. This one answers only references without a bundle name.
        SceneFiles.assetResolver = static (bundle, name, type) => string.IsNullOrEmpty(bundle) ? BuiltinResources.Load(name, type) : null;
        host_.Dispose();
        EngineLog.SetConsole(Console.Out);
        dir_.Dispose();
    }

    /// <summary>
    /// The folder path below src/Bundles becomes the bundle's name and its path below out_.
    /// </summary>
    private string BundlePath => Path.Combine(out_, "ui/loadingui");

    /// <summary>
    /// Any entry of a level other than LOG fails the test, and comparing messages makes the failure
    /// print them.
    /// </summary>
    private void AssertClean() => Assert.Empty(host_.log.Where(l => l.level != EnumLogLevel.LOG).Select(l => l.message));

    /// <summary>
    /// Steps frames on the calling thread and sleeps a millisecond after each, so background work
    /// gets time to finish. The cap of 2000 turns a request that never completes into a failure
    /// instead of a hang. A condition that already holds costs no frame.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            host_.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "condition not reached within the frame cap");
    }

    /// <summary>
    /// A full path starts at Assets/Bundles and keeps its extension, though the source lay under
    /// src/Bundles; a bare name has neither folder nor extension.
    /// </summary>
    [Theory]
    [InlineData("Tips")]
    [InlineData("tips")]
    [InlineData("TIPS")]
    [InlineData("Assets/Bundles/ui/loadingui/Tips.txt")]
    [InlineData("assets/bundles/UI/loadingui/tips.TXT")]
    public void AssetsAreFoundByFullPathOrNameIgnoringCase(string name)
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        Assert.True(bundle.Contains(name));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>(name)!.text);
        bundle.Unload(true);
        AssertClean();
    }

    [Fact]
    public void OnePictureServesAsTextureOrSpriteAndEachLoadReturnsTheSameObject()
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        var texture = bundle.LoadAsset<Texture>("Bg")!;
        Assert.Equal((4, 2), (texture.width, texture.height));
        Assert.Same(texture, bundle.LoadAsset<Texture>("Bg"));
        Assert.NotNull(bundle.LoadAsset<Sprite>("Bg"));
        // A wrong type and a missing name both give null without a warning or error, as
        // AssertClean confirms below.
        Assert.Null(bundle.LoadAsset<TextAsset>("Bg"));
        Assert.Null(bundle.LoadAsset<Texture>("Missing"));
        // The Sprite loaded from the same picture must not be listed as a Texture.
        Assert.Equal(new EngineObject[] { texture }, bundle.LoadAllAssets(typeof(Texture)));
        bundle.Unload(true);
        AssertClean();
    }

    [Fact]
    public void AsyncOpenCompletesOnTheMainThreadNeverInsideTheCall()
    {
        var request = ContentBundle.LoadFromFileAsync(BundlePath);
        var calls = 0;
        request.completed += _ => calls++;
        // Completion waits for a later step, so handlers attached after the call can't miss it.
        Assert.False(request.isDone);
        Assert.Equal(0, calls);
        // Managed thread ids are positive, so -1 would show that the handler never ran.
        var thread = -1;
        request.completed += _ => thread = Environment.CurrentManagedThreadId;
        RunUntil(() => request.isDone);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(1f, request.progress);

        var bundle = request.assetBundle!;
        var asset = bundle.LoadAssetAsync<TextAsset>("Tips");
        Assert.False(asset.isDone);
        RunUntil(() => asset.isDone);
        Assert.Same(bundle.LoadAsset<TextAsset>("Tips"), asset.asset);
        bundle.Unload(true);
        AssertClean();
    }

    [Fact]
    public void TemplatesAndMaterialsResolveTheirReferencesThroughTheResolver()
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        // Must be set before the loads, because Screen and Glow look up Bg while they are decoded.
        // Passing the type on is what gives the Image a Sprite and the material a Texture from one
        // name.
        SceneFiles.assetResolver = (b, name, type) => b == "ui/loadingui" ? bundle.LoadAsset(name, type) : null;
        var template = bundle.LoadAssetAsync<SceneObject>("Screen");
        var material = bundle.LoadAssetAsync<Material>("Glow");
        RunUntil(() => template.isDone && material.isDone);
        var image = ((SceneObject)template.asset!).Find("Bg")!.GetComponent<Image>()!;
        Assert.Same(bundle.LoadAsset<Sprite>("Bg"), image.sprite);
        var glow = (Material)material.asset!;
        Assert.Equal("Rim", glow.shader);
        Assert.Equal(new ColorF(1, 0, 0, 128 / 255f), glow.color);
        Assert.Equal(new ColorF(0, 1, 0), glow.GetColor("_MainColor"));
        Assert.Equal(0.25f, glow.GetFloat("_xiosan"));
        Assert.Same(bundle.LoadAsset<Texture>("Bg"), glow.mainTexture);
        bundle.Unload(true);
        AssertClean();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadClosesTheFileAndOptionallyDestroysLoadedAssets(bool all)
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        var tips = bundle.LoadAsset<TextAsset>("Tips")!;
        bundle.Unload(all);
        // A second Unload must do nothing: the error list below holds just the message from the
        // load that follows.
        bundle.Unload(all);
        Assert.True(bundle.isUnloaded);
        Assert.Equal(all, tips.isDestroyed);
        Assert.Null(bundle.LoadAsset<TextAsset>("Tips"));
        Assert.Equal(new[] { $"content bundle '{BundlePath}' is unloaded; asset 'Tips' cannot be loaded" }, host_.errors);
        // The file is free again: the updater can replace it.
        File.Delete(BundlePath);
    }

    [Theory]
    [InlineData("Tips", typeof(TextAsset))]
    [InlineData("Bg", typeof(Texture))]
    // Decoded on the main thread, with references to other assets.
    [InlineData("Screen", typeof(SceneObject))]
    [InlineData("Glow", typeof(Material))]
    public void AnAssetArrivingAfterUnloadIsDroppedQuietly(string name, Type type)
    {
        var bundle = ContentBundle.LoadFromFile(BundlePath)!;
        // Stays empty only if no reference is resolved for an asset whose bundle is gone.
        var looked_up = new List<string>();
        SceneFiles.assetResolver = (_, asset, _) =>
        {
            looked_up.Add(asset);
            return null;
        };
        var request = bundle.LoadAssetAsync(name, type);
        // No frame runs between request and unload, so the result can only arrive afterwards. The
        // request must still complete, with a null asset, or its waiters would hang.
        bundle.Unload(true);
        RunUntil(() => request.isDone);
        Assert.Null(request.asset);
        Assert.Empty(looked_up);
        AssertClean();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    public void BrokenFilesOpenAsNothingAndSayWhichFile(string fault)
    {
        var file = BundlePath;
        switch (fault)
        {
            case "missing": File.Delete(file); break;
            case "truncated": File.WriteAllBytes(file, File.ReadAllBytes(file)[..^40]); break;
            default: File.WriteAllText(file, "not a bundle"); break;
        }
        // Opening directly and opening asynchronously must each return null and log one error,
        // with the same text, hence two equal entries below.
        Assert.Null(ContentBundle.LoadFromFile(file));
        var request = ContentBundle.LoadFromFileAsync(file);
        RunUntil(() => request.isDone);
        Assert.Null(request.assetBundle);
        var errors = host_.errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Equal(errors[0], errors[1]);
        if (fault == "missing") Assert.Equal($"content bundle '{file}' not found", errors[0]);
        else Assert.StartsWith($"content bundle '{file}' could not be opened: ", errors[0]);
    }
}
