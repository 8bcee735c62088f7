using engine;
using gameplay;
using ostrum;
using Xunit;

namespace tests;

/// <summary>The sample's settings read back from a store holding values no switch of this build writes.</summary>
public sealed class SettingsRangeTests : PlayTest
{
    private const string Settings = "UIRoot/order_1_root/SettingsPanel/Box/";

    public SettingsRangeTests()
    {
        Platform.ResetForTests();
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
    }

    public override void Dispose()
    {
        base.Dispose();
        Platform.ResetForTests();
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
    }

    [Theory]
    // Beyond the top: the last value (vibration on, the best quality).
    [InlineData(7, 9, true, 3, "Vibration: on", "Quality: best")]
    // Below the bottom: the first (vibration off, the lowest quality).
    [InlineData(-2, -5, false, 0, "Vibration: off", "Quality: low")]
    public void AValueOutOfRangeCountsAsTheNearestAndItsLabelSaysWhatHolds(int vibration, int quality, bool vibrates, int level, string vibrationLabel, string qualityLabel)
    {
        LogSystem.logger = new EngineLogger();
        SystemLanguages.overrideLanguage = SystemLanguage.ENGLISH;
        var main = StartScene();
        RunUntilLogged("title screen shown");
        EncryptPrefs.SetInt("settings.vibration", vibration);
        EncryptPrefs.SetInt("settings.quality", quality);
        // The scripts start again and read the switches from the store.
        Assert.True(main.RequestContentRestart());
        Assert.True(host_.RunUntil(() => Count("title screen shown") == 2, FrameCap), Log);
        host_.Step(2);
        Assert.Equal((vibrates, level), (Platform.instance.enableVibrate, GraphicsQuality.level));

        Click("UIRoot/order_0_root/TitleCanvas/Settings");
        host_.Step();
        Assert.Equal((vibrationLabel, qualityLabel), (Text(Settings + "Vibration/Label"), Text(Settings + "Quality/Label")));
        log_.AssertClean();
    }
}
