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
        main.startupFinished += () => finished = true;
        Assert.True(host_.RunUntil(() => finished, 600), "start-up did not finish:\n" + string.Join("\n", log_.messages));

        var msgs = log_.messages.ToList();
        var manifest = msgs.IndexOf("[Info]:StreamingAssets loaded");
        var config = msgs.IndexOf("[Info]:ConfigAB loaded");
        var loadingUI = msgs.IndexOf("[Info]:ui/loadingui loaded");
        Assert.True(manifest >= 0 && manifest < config && config < loadingUI, string.Join("\n", msgs));
        Assert.IsType<ResourceLoaderWrapper>(ResourceManager.instance.loader);
        Assert.True(((ResourceLoaderWrapper)ResourceManager.instance.loader).isABLoader);
        Assert.NotNull(AssetBundleManager.instance!.manifest);
        log_.AssertClean();
    }

    [Fact]
    public void TheLoadingScreenTemplateComesOutOfItsBundle()
    {
        GameLauncher.LoadStartScene(host_.runtime);
        host_.RunUntil(() => AssetBundleManager.instance?.manifest is not null, 600);
        SceneObject? screen = null;
        ResourceManager.instance.InstantiateAsync("ui/loadingui", "LoadingScreen", null, o => screen = o);
        Assert.True(host_.RunUntil(() => screen is not null, 600), "the template did not arrive");
        Assert.NotNull(screen!.GetComponentInChildren<Image>(includeInactive: true)?.sprite ?? (object?)screen.GetComponentInChildren<Image>(true));
    }
}
