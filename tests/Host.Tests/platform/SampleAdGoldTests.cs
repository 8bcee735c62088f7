using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The sample game's "watch an ad for gold" button, played through the real start-up and content.</summary>
public class SampleAdGoldTests : PlatformGameTest
{
    private const string Shown = "[Info]:title screen shown";

    // The button sits 200 reference pixels from the left edge and 56 above the bottom.
    private Vector2 AdButton => new(200, host_.screenHeight - 56);

    [Fact]
    public void AWatchedAdvertisementGivesGoldAndFinishesTheLevel()
    {
        LogSystem.logger = new EngineLogger();
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains(Shown), 900), string.Join("\n", log_.messages));
        Assert.Contains("AnalyseSDK: StartLevel 1", log_.messages);
        host_.Step();
        Assert.Contains(host_.drawCalls, c => c.text == "Watch an ad: +50 gold");

        // Nothing loaded yet: a short message says so.
        host_.Click(AdButton);
        host_.Step(2);
        Assert.Equal("No ad is ready yet", DesktopToast.current);

        Assert.True(host_.RunUntil(() => AdSDK.videoAd.IsLoaded(), 60 * 21));
        host_.Click(AdButton);
        host_.Step(2);
        var viewer = SceneObject.FindInScenes(AdSDK.TestNetworkObjectName)!.GetComponent<TestADViewer>()!;
        Assert.True(viewer.isShowing);
        Assert.True(host_.RunUntil(() => viewer.isCompleted, 60 * 3));
        host_.Click(new Vector2(host_.screenWidth / 2f, host_.screenHeight / 2f + 120));
        host_.Step(2);

        Assert.Contains("[Info]:ad reward: gold 50", log_.messages);
        Assert.Equal(50, Archive.Instance.gold);
        // The title's counter counts up to the new gold.
        Assert.True(host_.RunUntil(() => host_.drawCalls.Any(c => c.text == "50"), 120));
        Assert.Contains("AnalyseSDK: FinishLevel 1", log_.messages);
        Assert.Contains("【友盟打点】AnalyseSDK: Event: AD_VIDEO str: watched", log_.messages);
        var reports = File.ReadAllText(AnalyticsLog.path);
        Assert.Contains("\"event\":\"FinishLevel\",\"level\":\"1\"", reports);
        log_.AssertClean();
    }
}

/// <summary>The sample game choosing its graphics quality from the frame rate of its first screen.</summary>
public class SampleQualityTests : PlatformGameTest
{
    [Theory]
    [InlineData(20, 1, "Medium")]
    [InlineData(60, 2, null)]
    public void ASlowMachineStepsDownALevelAndTheChoiceIsRemembered(int framesPerSecond, int level, string? chosen)
    {
        LogSystem.logger = new EngineLogger();
        host_.frameDelta = 1.0 / framesPerSecond;
        StartScene();
        Assert.True(host_.RunUntil(() => log_.messages.Contains("[Info]:title screen shown"), 600));
        host_.Step(framesPerSecond * 10 + 2);
        Assert.Equal(level, GraphicsQuality.level);
        Assert.Equal(chosen is not null, PreferencesStore.instance.HasKey(FpsAdapter.ADAPT_LV_KEY));
        if (chosen is not null)
        {
            Assert.Contains("[Info]:graphics quality: " + chosen, log_.messages);
            // The next start begins at the remembered level.
            GraphicsQuality.level = GraphicsQuality.DefaultLevel;
            Assert.Equal((level, true), (new FpsAdapter().curLv, GraphicsQuality.level == level));
        }
        log_.AssertClean();
    }
}
