/*
 * Drives the advertising slots through the simulated network on a host that is stepped frame by
 * frame. With the debug flag set before AdSDK.Init the slots are test slots served by one scene
 * object; without it they are plain Ad objects.
 */
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The game's advertising slots as the host makes them.</summary>
public class AdSDKTests : PlatformGameTest
{
    [Fact]
    public void SlotsReplacedByASecondInitAreNeverToldOfLaterShowings()
    {
        host_.Step();
        Archive.Instance.SetIsDebugAD(true);
        TestADSystem.video.loadTimeSec = 1;
        AdSDK.Init();
        var first = AdSDK.videoAd;
        var results = new List<string>();
        // No frame has run since Init, so the one-second load cannot have finished and this Show
        // ends in the failure callback.
        first.Show(ok => results.Add("first " + ok), () => results.Add("first failed"));
        AdSDK.Init();
        Assert.NotSame(first, AdSDK.videoAd);
        Assert.IsType<TestVideoAd>(AdSDK.videoAd);
        Assert.IsType<TestInterstitialAd>(AdSDK.interstitialAd);
        Assert.IsType<BannerAd>(AdSDK.bannerAd);
        // One network object with its ticker and viewer, however often the slots are made.
        Assert.Single(host_.runtime.scenes.SelectMany(s => s.roots), r => r.name == AdSDK.TestNetworkObjectName);

        Assert.True(host_.RunUntil(() => AdSDK.videoAd.IsLoaded(), 120));
        AdSDK.videoAd.Show(ok => results.Add("second " + ok), null);
        var viewer = SceneObject.FindInScenes(AdSDK.TestNetworkObjectName)!.GetComponent<TestADViewer>()!;
        Assert.True(host_.RunUntil(() => viewer.isCompleted, 200));
        viewer.Close();
        // Had the replaced slot still been listening, the second completion would also have added
        // "first True".
        Assert.Equal(new[] { "first failed", "second True" }, results);
        Assert.Equal(1f, GameTime.timeScale);
    }

    [Fact]
    public void WithoutTheDebugFlagTheSlotsArePlainAndNeverLoad()
    {
        AdSDK.Init();
        // 1500 frames are 25 s, longer than the 21 s within which the start-up test gets its load.
        host_.Step(60 * 25);
        Assert.Equal(typeof(Ad), AdSDK.videoAd.GetType());
        Assert.Equal(typeof(Ad), AdSDK.interstitialAd.GetType());
        var failed = 0;
        AdSDK.interstitialAd.Show(null, () => failed++);
        Assert.Equal(1, failed);
        Assert.Null(SceneObject.FindInScenes(AdSDK.TestNetworkObjectName));
    }
}
