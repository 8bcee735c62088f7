/*
 * Points BuiltinResources at a temporary folder with a few small files and checks loading by path,
 * by folder, ahead of time on a worker thread, and asynchronously. The root is static state, so
 * the constructor sets it for each test and Dispose clears it again. The load-ahead tests delete a
 * file between the early read and the real load, which shows where the result came from. The
 * asynchronous test steps the runtime until the request completes.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

public class BuiltinResourcesTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public sealed class SampleSettings : SettingsAsset
    {
        public int count = 1;
        public string label = "default";
        public bool flag;
    }

    /// <summary>
    /// The scene JSON below names this type as tests.BuiltinResourcesTests+Reader, and its field as
    /// text, so renaming either breaks that scene.
    /// </summary>
    public sealed class Reader : Component
    {
        public TextAsset? text;
    }

    public BuiltinResourcesTests()
    {
        dir_.Write("Texts/Hello.txt", "hello");
        dir_.Write("Texts/Sub/Deep.bytes", "deep");
        dir_.Write("Sample.settings.json", """{ "$type": "SampleSettings", "count": 5 }""");
        BuiltinResources.SetRoot(dir_.path);
    }

    public void Dispose()
    {
        runtime_.Dispose();
        // Without this the static root would go on pointing at a folder that is about to be
        // deleted.
        BuiltinResources.SetRoot(null);
        log_.Dispose();
        dir_.Dispose();
    }

    [Fact]
    public void LoadsByPathWithoutEndingCaseInsensitivelyAndCaches()
    {
        var a = BuiltinResources.Load<TextAsset>("Texts/Hello")!;
        Assert.Equal("hello", a.text);
        Assert.Equal("Hello", a.name);
        // The same object comes back for a path in other letter case, so the cache ignores case as
        // the lookup does.
        Assert.Same(a, BuiltinResources.Load<TextAsset>("texts/HELLO"));
        Assert.Null(BuiltinResources.Load<TextAsset>("Texts/Nope"));
        // The file exists but is a text, so asking for another type gives null, not an exception.
        Assert.Null(BuiltinResources.Load<SettingsAsset>("Texts/Hello"));
    }

    [Fact]
    public void SettingsKeepTheirDefaultsForFieldsTheFileOmits()
    {
        var s = BuiltinResources.Load<SampleSettings>("Sample")!;
        Assert.Equal(5, s.count);
        Assert.Equal("default", s.label);
        Assert.False(s.flag);
    }

    [Fact]
    public void LoadAllTakesTheFolderAndItsSubFolders()
    {
        var all = BuiltinResources.LoadAll("Texts", typeof(TextAsset));
        // Both sides are sorted, so the order in which files are found does not matter.
        Assert.Equal(new[] { "Hello", "Deep" }.Order(), all.Select(x => x.name).Order());
        Assert.Empty(BuiltinResources.LoadAll("Missing", typeof(EngineObject)));
    }

    [Fact]
    public void AnAssetLoadedAheadServesTheLoadAndOneThatFailedAheadIsReportedByTheLoad()
    {
        dir_.Write("Broken.settings.json", "{ not json");
        OnAWorker(static () =>
        {
            BuiltinResources.LoadAhead("Texts/Hello", typeof(TextAsset));
            BuiltinResources.LoadAhead("Broken", typeof(SettingsAsset));
        });
        // Gone from the disk: only what was loaded ahead can serve it now.
        File.Delete(Path.Combine(dir_.path, "Texts", "Hello.txt"));

        Assert.Equal("hello", BuiltinResources.Load<TextAsset>("Texts/Hello")!.text);
        // Still clean although Broken has already failed on the worker: that failure is held back
        // until the Load below asks for it.
        log_.AssertClean();
        Assert.Null(BuiltinResources.Load<SettingsAsset>("Broken"));
        Assert.Contains(log_.errors, e => e.Contains("Broken.settings.json could not be read"));
    }

    [Fact]
    public void AStartSceneReadAheadOnAWorkerLoadsTheBuiltInAssetsItsFieldsName()
    {
        dir_.Write("Scenes/Lamp.scene.json", """
            { "name": "Lamp", "objects": [
              { "name": "Root", "children": [
                { "name": "Shade", "components": [ { "type": "tests.BuiltinResourcesTests+Reader", "fields": { "text": { "asset": "Texts/Hello" } } } ] }
              ] } ] }
            """);
        // The text is named by a component two levels down, so reading ahead has to follow
        // children as well as root objects.
        OnAWorker(static () => SceneFiles.LoadAheadBuiltinScene("Scenes/Lamp"));
        File.Delete(Path.Combine(dir_.path, "Texts", "Hello.txt"));

        SceneFiles.LoadBuiltinScene(runtime_, "Scenes/Lamp");

        var reader = SceneObject.FindInScenes("Root/Shade")!.GetComponent<Reader>()!;
        Assert.Equal("hello", reader.text!.text);
        log_.AssertClean();
    }

    private static void OnAWorker(ThreadStart work)
    {
        var worker = new Thread(work);
        worker.Start();
        // Waiting here ensures that the early read has finished before the test deletes files or
        // loads.
        worker.Join();
    }

    [Fact]
    public void AsyncLoadCompletesOnTheMainThreadAfterTheWorker()
    {
        var r = BuiltinResources.LoadAsync("Texts/Sub/Deep", typeof(TextAsset));
        Assert.False(r.isDone);
        EngineObject? seen = null;
        r.completed += op => seen = ((ResourceRequest)op).asset;
        // Completion arrives through Step, so the loop must keep stepping. The limit of 500 rounds
        // makes a lost completion fail the test instead of hanging it.
        for (var i = 0; i < 500 && !r.isDone; i++)
        {
            Thread.Sleep(1);
            runtime_.Step();
        }
        Assert.Equal("deep", ((TextAsset)seen!).text);

        var missing = BuiltinResources.LoadAsync("Texts/None", typeof(TextAsset));
        // A path that does not exist is finished at once, without a step, with full progress, no
        // asset and nothing logged.
        Assert.True(missing.isDone);
        Assert.Equal(1f, missing.progress);
        Assert.Null(missing.asset);
        log_.AssertClean();
    }
}
