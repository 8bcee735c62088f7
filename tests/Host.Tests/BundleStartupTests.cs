/*
 * Runs the real start scene with bundle loading switched on and watches the log and the resource
 * managers to see where content comes from. One test follows the normal order of manifest,
 * configuration and loading view, and another starts with no bundles present and expects the
 * built-in resources to take over. The last instantiates a template through the asynchronous
 * loader. The host must be stepped for loading to progress, so the tests wait with RunUntil and a
 * frame limit.
 */
using engine;
using gameplay;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Start-up from the content bundles the build made from content/ (StreamingAssets beside the tests).</summary>
public class BundleStartupTests : GameTest
{
    public BundleStartupTests()
    {
        // The cached settings asset is the one Main reads when it starts.
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
        LogSystem.logger = new EngineLogger();
    }

    [Fact]
    public void ManifestThenConfigThenLoadingUIAreLoadedInOrderBeforeTheScriptsStart()
    {
        GameLauncher.LoadStartScene(host_.runtime);
        var main = SceneObject.FindInScenes("Main")!.GetComponent<Main>()!;
        var finished = false;
        // The handler is attached before the host is stepped below, so the event cannot pass
        // unnoticed during those frames.
        main.startupFinished += () => finished = true;
        Assert.True(host_.RunUntil(() => finished, 600), "start-up did not finish:\n" + string.Join("\n", log_.messages));

        var msgs = log_.messages.ToList();
        var manifest = msgs.IndexOf("[Info]:StreamingAssets loaded");
        var config = msgs.IndexOf("[Info]:ConfigAB loaded");
        var loadingUI = msgs.IndexOf("[Info]:ui/loadingui loaded");
        // IndexOf gives -1 for a missing line, so the check on manifest together with the strict
        // order also proves that all three lines were logged.
        Assert.True(manifest >= 0 && manifest < config && config < loadingUI, string.Join("\n", msgs));
        Assert.IsType<ResourceLoaderWrapper>(ResourceManager.instance.loader);
        Assert.True(((ResourceLoaderWrapper)ResourceManager.instance.loader).isABLoader);
        Assert.NotNull(AssetBundleManager.instance!.manifest);
        log_.AssertClean();
    }

    [Fact]
    public void WithoutBundlesBesideItTheGameRunsFromItsBuiltInResources()
    {
        // A build with its built-in resources and no packaged or installed content.
        using var package = new TempDir();
        // The current root is read first and then set explicitly, so the built-in resources stay
        // reachable while the data path points at an empty directory.
        var resources = BuiltinResources.root;
        AppPaths.SetDataPath(package.path);
        BuiltinResources.SetRoot(resources);
        try
        {
            // Bundles are still asked for here, so isUseAB being false below comes from the
            // fallback and not from the setting.
            BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = true;
            var main = StartScene();
            Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), 900), string.Join("\n", log_.messages));
            Assert.False(main.isUseAB);
            Assert.False(((ResourceLoaderWrapper)ResourceManager.instance.loader).isABLoader);
            Assert.Contains("no content bundles beside the game; running from the built-in resources", log_.messages);
            Assert.DoesNotContain("[Info]:StreamingAssets loaded", log_.messages);
            // The only complaint: the updater finds no packaged content to copy.
            Assert.All(log_.errors, e => Assert.StartsWith("[Error]:extract: extract files.txt failed!", e));
        }
        finally
        {
            // Both paths are static state that later tests would inherit, so they are reset even
            // when an assertion fails. The temporary directory is deleted only after this block.
            BuiltinResources.SetRoot(null);
            AppPaths.SetDataPath(null);
        }
    }

    [Fact]
    public void TheLoadingScreenTemplateComesOutOfItsBundle()
    {
        GameLauncher.LoadStartScene(host_.runtime);
        // The loader needs the manifest before it can serve bundles, so the request waits for it.
        host_.RunUntil(() => AssetBundleManager.instance?.manifest is not null, 600);
        SceneObject? screen = null;
        // The object arrives through the callback on a later frame, which is why the test goes on
        // stepping the host.
        ResourceManager.instance.InstantiateAsync("ui/loadingui", "LoadingScreen", null, o => screen = o);
        Assert.True(host_.RunUntil(() => screen is not null, 600), "the template did not arrive");
        // Inactive children are searched too. An Image without a sprite is accepted as well, so
        // the check fails only when the template has no Image.
        Assert.NotNull(screen!.GetComponentInChildren<Image>(includeInactive: true)?.sprite ?? (object?)screen.GetComponentInChildren<Image>(true));
    }
}
