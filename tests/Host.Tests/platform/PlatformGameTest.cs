using engine;
using gameplay;
using ostrum;

namespace tests;

/// <summary>A game test with the device, advertising and publisher services fresh and a recording Java bridge.</summary>
public abstract class PlatformGameTest : GameTest
{
    protected readonly RecordingJavaBridge java_ = new();

    protected PlatformGameTest()
    {
        JavaBridge.instance = java_;
        ResetPlatform();
    }

    private static void ResetPlatform()
    {
        AppPlatform.current = EnumAppPlatform.DESKTOP;
        Platform.ResetForTests();
        StoreSettings.ResetForTests();
        SceneAssist.ResetForTests();
        TestADSystem.ResetForTests();
        AdSDK.ResetForTests();
        AdManagerSettings.instance = null;
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
    }

    /// <summary>The Java calls on the publisher's analytics class, as (method, arguments).</summary>
    protected (string method, object?[] args)[] StatisticsCalls() =>
        java_.calls.Where(c => c.className == GantrixMobileAndroid.StatisticsClass).Select(c => (c.member, c.args)).ToArray();

    public override void Dispose()
    {
        base.Dispose();
        ResetPlatform();
        JavaBridge.instance = new RecordingJavaBridge();
        GC.SuppressFinalize(this);
    }
}
