using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// The game's advertising slots. With the saved game's debug-advertisement flag the video and
/// interstitial slots run on the simulated network, shown in an on-screen viewer; otherwise they
/// are plain slots that never load (this host has no ad network of its own).
/// </summary>
public static class AdSDK
{
    public const string TestNetworkObjectName = "TestADNetwork";

    public static Ad videoAd = new();
    public static Ad interstitialAd = new();
    public static Ad bannerAd = new BannerAd();

    /// <summary>Makes the slots and starts their loads; called again (a content restart), the slots it replaces stop listening.</summary>
    public static void Init()
    {
        (videoAd as TestNetworkAd)?.Detach();
        (interstitialAd as TestNetworkAd)?.Detach();
        if (Archive.Instance.isDebugAD)
        {
            videoAd = new TestVideoAd();
            interstitialAd = new TestInterstitialAd();
            SetUpTestNetwork();
        }
        else
        {
            videoAd = new Ad();
            interstitialAd = new Ad();
        }
        videoAd.Init();
        videoAd.Load();
        interstitialAd.Init();
        interstitialAd.Load();
    }

    /// <summary>The simulated networks' ticker and viewer, on one object kept across scene loads.</summary>
    private static void SetUpTestNetwork()
    {
        if (EngineRuntime.current is null) return;
        var o = SceneObject.FindInScenes(TestNetworkObjectName);
        if (o is null)
        {
            o = new SceneObject(TestNetworkObjectName, rect: true);
            SceneLoader.KeepAcrossLoads(o);
        }
        if (o.GetComponent<TestADRunner>() is null) o.AddComponent<TestADRunner>();
        var viewer = o.GetComponent<TestADViewer>() ?? o.AddComponent<TestADViewer>();
        TestADSystem.video.testADViewer = viewer;
        TestADSystem.inter.testADViewer = viewer;
    }

    /// <summary>Plain slots again (tests).</summary>
    internal static void ResetForTests()
    {
        videoAd = new Ad();
        interstitialAd = new Ad();
        bannerAd = new BannerAd();
    }
}
