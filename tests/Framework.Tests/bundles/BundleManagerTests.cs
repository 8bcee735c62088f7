/*
 * Exercises loading, sharing and releasing of content bundles against real files that each case
 * builds in a temporary folder. The constructor resets the static loader registry, points the
 * paths at that folder, builds the bundles and adds the manager; most cases then call
 * InitManifest, since dependencies are known only once the manifest is loaded. Requests return
 * tasks whose results arrive over later frames, so RunUntil steps the host until they do.
 * Reference counts are read through ABLoader.Find, where null means that the loader is gone, and
 * Problems holds every logged warning and error.
 */
using contenttool;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// The bundle manager, loaders and tasks over a real content root built by the content tool:
/// a, b depend on c; d depends on e and f; x, y, z stand alone.
/// </summary>
public class BundleManagerTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly AssetBundleManager manager_;

    public BundleManagerTests()
    {
        EngineLog.SetConsole(TextWriter.Null);
        LogSystem.logger = new EngineLogger();
        // Loaders and the manager instance live in static state, so a case has to start from an
        // empty registry.
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        // The paths have to be set before the build, because the build writes to the streaming
        // assets folder that follows from them.
        AppPaths.SetDataPath(Path.Combine(dir_.path, "package"));
        AppPaths.SetUserFolder(Path.Combine(dir_.path, "user"));
        var src = Path.Combine(dir_.path, "src", "Bundles");
        void Write(string relative, string text)
        {
            var full = Path.Combine(src, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("a/A.txt", "a");
        // Only a, b and d get a bundle.json. A folder without one becomes a bundle with no
        // dependencies.
        Write("a/bundle.json", """{ "dependencies": ["c"] }""");
        Write("b/B.txt", "b");
        Write("b/bundle.json", """{ "dependencies": ["c"] }""");
        Write("c/C.txt", "c");
        Write("d/Tips.txt", "tips");
        Write("d/bundle.json", """{ "dependencies": ["e", "f"] }""");
        Write("e/E.txt", "e");
        Write("f/F.txt", "f");
        foreach (var n in new[] { "x", "y", "z" }) Write($"{n}/{n.ToUpperInvariant()}.txt", n);
        BundleBuilder.Build(Path.Combine(dir_.path, "src"), AppPaths.streamingAssetsPath);
        // The manager is added last, when the built content is already on disk. Its manifest is
        // not loaded yet; that waits for Init.
        manager_ = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
    }

    public void Dispose()
    {
        // The loaders are reset first and the temporary folder is deleted last, after everything
        // that reads from it has been shut down.
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        host_.Dispose();
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        LogSystem.logger = new ConsoleLogger();
        EngineLog.SetConsole(Console.Out);
        dir_.Dispose();
    }

    /// <summary>
    /// Warnings count as well as errors. The list is computed afresh on each read, so a case that
    /// wants a fixed snapshot copies it first.
    /// </summary>
    private string[] Problems => host_.log.Where(l => l.level != EnumLogLevel.LOG).Select(l => l.message).ToArray();

    private void AssertClean() => Assert.Empty(Problems);

    // Workers report back through the dispatcher; give them real time between frames, with a cap.
    private void RunUntil(Func<bool> condition)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // It is called once more after the loop, so a condition that also records values must bear
        // being called again when it is true.
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            host_.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "condition not reached within the frame cap");
    }

    private void InitManifest()
    {
        // The manifest is itself a bundle, named "StreamingAssets", and gets a loader of its own
        // in the registry.
        var p = manager_.Init("StreamingAssets");
        RunUntil(() => p.isDone);
        Assert.NotNull(manager_.manifest);
    }

    [Fact]
    public void SharedDependencyOpensOnceAndUnloadsWithLastHolder()
    {
        InitManifest();
        var a = manager_.LoadABAsync("a");
        var b = manager_.LoadABAsync("b");
        RunUntil(() => a.isDone && b.isDone);
        var c = ABLoader.Find("c")!;
        // a and b each hold c once, so the count is 2 while the file is open only once.
        Assert.Equal(2, c.refCount);
        Assert.Equal(EnumLoadState.LOADED, c.loadState);
        var bundle = c.assetBundle!;

        // Releasing a takes c from 2 to 1: a's own loader goes, but the shared bundle must stay
        // open for b.
        manager_.UnloadAB("a");
        Assert.Same(c, ABLoader.Find("c"));
        Assert.Equal(1, c.refCount);
        Assert.False(bundle.isUnloaded);
        Assert.Null(ABLoader.Find("a"));

        // The last holder takes the count from 1 to 0, which removes the loader and unloads the
        // bundle in the same call.
        manager_.UnloadAB("b");
        Assert.Null(ABLoader.Find("c"));
        Assert.True(bundle.isUnloaded);
        AssertClean();
    }

    [Fact]
    public void SameBundleTwiceGivesSameTaskAndOneUnloadReleasesIt()
    {
        InitManifest();
        var first = manager_.LoadABAsync("x");
        var second = manager_.LoadABAsync("x");
        Assert.Same(first, second);
        RunUntil(() => first.isDone);
        // The second request joined the first one's task without adding a reference, so a single
        // UnloadAB is enough whatever the number of requests.
        Assert.Equal(1, ABLoader.Find("x")!.refCount);

        manager_.UnloadAB("x");
        Assert.Null(ABLoader.Find("x"));
        Assert.Null(manager_.FindTask("x"));
        // After the release nothing of the old task is kept: a new request has to start a new one.
        Assert.NotSame(first, manager_.LoadABAsync("x"));
        AssertClean();
    }

    [Fact]
    public void ThreeBundlesRequestedInOneFrameOpenInRequestOrderNeverTwoAtOnce()
    {
        InitManifest();
        var order = new List<string>();
        var started = new List<string>();
        foreach (var n in new[] { "z", "x", "y" })
        {
            manager_.LoadABAsync(n).completed += _ => order.Add(n);
            var progress = ABLoader.Find(n)!.loadProgress;
            // A load may have begun inside LoadABAsync, before a handler could be attached. Such a
            // load is noted directly, the others through the event, so none is missed.
            if (progress.isStarted) started.Add(n);
            else progress.started += _ => started.Add(n);
        }
        var most = 0;
        RunUntil(() =>
        {
            // The count is sampled on every frame and its peak kept, because a look at the end
            // alone would miss two loads that overlapped for a while.
            most = Math.Max(most, ABLoader.loadingCount);
            return order.Count == 3;
        });
        Assert.Equal(new[] { "z", "x", "y" }, started);
        Assert.Equal(new[] { "z", "x", "y" }, order);
        Assert.Equal(1, most);
        AssertClean();
    }

    [Fact]
    public void BundleReleasedWhileLoadingIsUnloadedWhenItArrives()
    {
        InitManifest();
        var task = manager_.LoadABAsync("x");
        var loader = ABLoader.Find("x")!;
        // The progress object is kept here because the loader leaves the registry later, and the
        // bundle that arrives can then be reached only through it.
        var progress = loader.loadProgress;
        var completions = 0;
        task.completed += _ => completions++;
        manager_.UnloadAB("x");
        // A load under way is not cut off: the loader stays registered as LOADING until the file
        // has arrived, and only then is the bundle unloaded.
        Assert.Same(loader, ABLoader.Find("x"));
        Assert.Equal(EnumLoadState.LOADING, loader.loadState);

        RunUntil(() => progress.isDone);
        host_.Step();
        Assert.Null(ABLoader.Find("x"));
        Assert.True(progress.assetBundle!.isUnloaded);
        // The released task never completes: its handler is not called and isDone stays false, so
        // nobody should wait on it.
        Assert.Equal(0, completions);
        Assert.False(task.isDone);
        AssertClean();
    }

    [Fact]
    public void SyncLoadDuringAsyncLoadWarnsCompletesOnceAndDiscardsTheLateResult()
    {
        InitManifest();
        var ab = manager_.LoadABAsync("d");
        RunUntil(() => ab.isDone);
        var task = manager_.LoadAssetAsync("d", "Tips", typeof(TextAsset));
        var completions = 0;
        task.completed += _ => completions++;
        Assert.False(task.isDone);

        // The bundle is open but the asset is still on its way. The synchronous call returns it at
        // once and also completes the waiting task with the same object, at the price of one
        // warning.
        var sync = manager_.LoadAsset<TextAsset>("d", "Tips");
        Assert.Equal("tips", sync!.text);
        Assert.True(task.isDone);
        Assert.Same(sync, task.asset);
        Assert.Equal(1, completions);
        Assert.Equal(new[] { "[Warn]:sync load asset Tips is async loading." }, Problems);

        // This gives the asynchronous read time to deliver. Its late result must neither replace
        // the asset nor raise completed a second time.
        host_.RunUntilIdle();
        host_.Step(3);
        Assert.Equal(1, completions);
        Assert.Same(sync, task.asset);
    }

    [Fact]
    public void TaskCountsCoverEveryFileAndTheAssetLoad()
    {
        InitManifest();
        var ab = manager_.LoadABAsync("d");
        var asset = manager_.LoadAssetAsync("d", "Tips", typeof(TextAsset));
        var abCompletions = 0;
        ab.completed += _ => abCompletions++;
        // d needs e and f, so its task covers three files; the asset task adds its own load and
        // comes to four.
        Assert.Equal(3, ab.totalTask);
        Assert.Equal(4, asset.totalTask);

        var seen = new List<(int ab, int asset)>();
        RunUntil(() =>
        {
            // Both counters are read in the same frame, and only while the asset is unfinished,
            // since at the end they differ: 3 against 4.
            if (!asset.isDone) seen.Add((ab.completeTask, asset.completeTask));
            return asset.isDone;
        });
        // Until it is done, the asset task reports its owner's count.
        Assert.All(seen, s => Assert.Equal(s.ab, s.asset));
        Assert.Equal(1, abCompletions);
        Assert.Equal(3, ab.completeTask);
        Assert.Equal(4, asset.completeTask);
        Assert.Equal("tips", ((TextAsset)asset.asset!).text);
        AssertClean();
    }

    [Fact]
    public void TaskRequestedBeforeTheManifestTakesNoDependenciesAndReleasesNone()
    {
        // Without a manifest a's need for c is unknown, so the task covers one file and takes no
        // reference on c.
        Assert.Empty(manager_.GetAllDependencies("a"));
        var early = manager_.LoadABAsync("a");
        Assert.Equal(1, early.totalTask);
        InitManifest();
        var b = manager_.LoadABAsync("b");
        RunUntil(() => early.isDone && b.isDone);
        // Only b holds c, although the manifest that is loaded by now lists it for a as well.
        Assert.Equal(1, ABLoader.Find("c")!.refCount);

        // A release gives back only what the task took, not what the manifest says today.
        // Otherwise c would fall from 1 to 0 under b, and the second, surplus call must not lower
        // it either.
        manager_.UnloadAB("a");
        manager_.UnloadAB("a");
        Assert.Equal(1, ABLoader.Find("c")!.refCount);
        manager_.UnloadAB("b");
        Assert.Null(ABLoader.Find("c"));
        AssertClean();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    public void BrokenBundleFileCompletesItsTasksWithNothing(string fault)
    {
        InitManifest();
        // The built file carries the bundle's bare name, without an extension.
        var file = Path.Combine(AppPaths.streamingAssetsPath, "x");
        if (fault == "missing") File.Delete(file);
        else File.WriteAllBytes(file, File.ReadAllBytes(file)[..^30]);

        var ab = manager_.LoadABAsync("x");
        var asset = manager_.LoadAssetAsync("x", "X", typeof(TextAsset));
        // Failure still completes the tasks, with null results, so code waiting on isDone does not
        // hang.
        RunUntil(() => ab.isDone && asset.isDone);
        Assert.Null(((LoadABTask)ab).assetBundle);
        Assert.Null(asset.asset);
        // A request made after the failure is finished on return and adds no message of its own:
        // the two problems checked below are all there are.
        var late = manager_.LoadAssetAsync("x", "Other", typeof(TextAsset));
        Assert.True(late.isDone);
        Assert.Null(late.asset);

        var problems = Problems;
        Assert.Equal(2, problems.Length);
        Assert.StartsWith(fault == "missing" ? $"content bundle '{file}' not found" : $"content bundle '{file}' could not be opened: ", problems[0]);
        Assert.Equal("[Error]:load ab x failed!", problems[1]);

        // A failed load is still released in the usual way, after which its loader is gone.
        manager_.UnloadAB("x");
        Assert.Null(ABLoader.Find("x"));
    }

    [Theory]
    [InlineData("/etc/passwd", "the path is rooted")]
    [InlineData("../package/x", "the path contains '..'")]
    [InlineData("ui\\loadingui", "the path contains a backslash")]
    [InlineData("c:x", "the path contains a colon")]
    public void UnsafeBundleNamesAreRefusedAndTheTaskCompletesWithNothing(string name, string problem)
    {
        // The manifest is not needed here, as the name is refused before any file is looked for.
        // The tasks still complete, and the refusal is followed by the same failure message as for
        // a broken file.
        var ab = manager_.LoadABAsync(name);
        var asset = manager_.LoadAssetAsync(name, "X", typeof(TextAsset));
        RunUntil(() => ab.isDone && asset.isDone);
        Assert.Null(asset.asset);
        Assert.Equal(new[] { $"[Error]:refused bundle name '{name}': {problem}", $"[Error]:load ab {name} failed!" }, Problems);
    }

    [Fact]
    public void InstalledBundleWinsOverThePackagedOne()
    {
        var installedSrc = Path.Combine(dir_.path, "installed-src");
        Directory.CreateDirectory(Path.Combine(installedSrc, "Bundles", "x"));
        File.WriteAllText(Path.Combine(installedSrc, "Bundles", "x", "X.txt"), "installed");
        // Only x is built into the user's folder, so x has two candidates while y must still come
        // from the package.
        BundleBuilder.Build(installedSrc, PathUtil.PersistentDataPath());
        InitManifest();

        var x = manager_.LoadAssetAsync("x", "X", typeof(TextAsset));
        var y = manager_.LoadAssetAsync("y", "Y", typeof(TextAsset));
        RunUntil(() => x.isDone && y.isDone);
        Assert.Equal("installed", ((TextAsset)x.asset!).text);
        Assert.Equal("y", ((TextAsset)y.asset!).text);
        AssertClean();
    }

    [Fact]
    public void MissingManifestIsLoggedAndBundlesLoadWithoutDependencies()
    {
        // Removing only the manifest's file leaves the bundles themselves loadable.
        File.Delete(Path.Combine(AppPaths.streamingAssetsPath, "StreamingAssets"));
        var p = manager_.Init("StreamingAssets");
        // Init finishes even when it fails; the missing manifest shows as null and as a logged
        // error.
        RunUntil(() => p.isDone);
        Assert.Null(manager_.manifest);
        Assert.Contains("[Error]:load manifest failed!", Problems);
        var a = manager_.LoadABAsync("a");
        Assert.Equal(1, a.totalTask);
        RunUntil(() => a.isDone);
        // a opened alone: without the manifest nobody asked for c, so it never got a loader.
        Assert.Null(ABLoader.Find("c"));
    }

    [Fact]
    public void AssetTasksStillWaitingEndWithNoAssetWhenTheirBundleIsReleased()
    {
        InitManifest();
        var asset = manager_.LoadAssetAsync("x", "X", typeof(TextAsset));
        var completions = 0;
        asset.completed += _ => completions++;
        manager_.UnloadAB("x");
        // An asset task ends as soon as its bundle is released, with null and one completed call,
        // unlike the bundle's own task, which stays unfinished in that situation.
        Assert.True(asset.isDone);
        Assert.Null(asset.asset);
        Assert.Equal(1, completions);
        // The file may still arrive after the release; that must not complete the asset task
        // again.
        host_.RunUntilIdle();
        Assert.Equal(1, completions);
        Assert.Null(ABLoader.Find("x"));
        AssertClean();
    }

    [Fact]
    public void ReleasingEverythingCallsOffTheAssetLoadsOnTheirWay()
    {
        InitManifest();
        // One asset whose bundle is open and whose bytes are being read, one whose file is still to come.
        var open = manager_.LoadABAsync("y");
        RunUntil(() => open.isDone);
        var reading = manager_.LoadAssetAsync("y", "Y", typeof(TextAsset));
        var waiting = manager_.LoadAssetAsync("x", "X", typeof(TextAsset));
        Assert.False(reading.isDone || waiting.isDone);
        var heard = 0;
        reading.completed += _ => heard++;
        waiting.completed += _ => heard++;

        // UnloadAll marks both tasks done with no asset but does not raise completed, whereas a
        // single UnloadAB does tell the listeners.
        manager_.UnloadAll();
        Assert.True(reading.isDone && waiting.isDone);
        Assert.Null(reading.asset);
        Assert.Null(waiting.asset);
        // x was still being opened, so its loader can leave the registry only once that load has
        // come in.
        RunUntil(() => ABLoader.loadingCount == 0);
        host_.RunUntilIdle();
        Assert.Equal(0, heard);
        Assert.Null(ABLoader.Find("x"));
        Assert.Null(ABLoader.Find("y"));
        AssertClean();
    }

    [Fact]
    public void SyncLoadsNeedALoadedBundle()
    {
        // Two refusals with different texts: here the bundle was never requested, and two lines
        // further down it is requested but still loading. A synchronous load never waits for the
        // bundle.
        Assert.Null(manager_.LoadAsset<TextAsset>("x", "X"));
        var ab = manager_.LoadABAsync("x");
        Assert.Null(manager_.LoadAsset<TextAsset>("x", "X"));
        Assert.Equal(new[] { "[Error]:load asset X failed, ab x not loaded.", "[Error]:sync load asset X failed, ab x not loaded." }, Problems);
        RunUntil(() => ab.isDone);
        Assert.Equal("x", manager_.LoadAsset<TextAsset>("x", "X")!.text);
    }

    [Fact]
    public void SecondManagerLogsAndLeavesTheFirstRegistered()
    {
        Assert.Same(manager_, AssetBundleManager.instance);
        // The second component is created all the same; it logs the error and leaves the static
        // instance alone.
        new SceneObject("Another").AddComponent<AssetBundleManager>();
        Assert.Same(manager_, AssetBundleManager.instance);
        Assert.Equal(new[] { "[Error]:AssetBundleManager should not have more than one instance!" }, Problems);
    }

    [Fact]
    public void DeveloperViewMirrorsTheRegistry()
    {
        InitManifest();
        var view = manager_.GetComponent<ABLoaderView>()!;
        var a = manager_.LoadABAsync("a");
        RunUntil(() => a.isDone);
        // One more frame lets the view pick up the finished state of the loaders.
        host_.Step();
        // The manifest's own row is left out and the rest sorted by name, so the comparison does
        // not depend on the order in which loaders were registered.
        var rows = view.loadABs.Where(i => i.name != "StreamingAssets").OrderBy(i => i.name).Select(i => (i.name, i.state, i.refCount, i.progress)).ToArray();
        Assert.Equal(new[] { ("a", EnumLoadState.LOADED, 1, 1f), ("c", EnumLoadState.LOADED, 1, 1f) }, rows);
        manager_.UnloadAB("a");
        // No frame is stepped after the release: the rows have to disappear together with the
        // loaders.
        Assert.DoesNotContain(view.loadABs, i => i.name is "a" or "c");
        AssertClean();
    }
}
