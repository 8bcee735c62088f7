namespace ostrum;

/// <summary>The rewarded video slot over the simulated network; a finished load tells the scripts "VIDEO_AD_LOADED".</summary>
public class TestVideoAd : TestNetworkAd
{
    public const string LoadedEvent = "VIDEO_AD_LOADED";

    protected override TestADSystem network => TestADSystem.video;

    public override void OnLoad()
    {
        try
        {
            LuaManager.instance.OnEvent(LoadedEvent);
        }
        catch (Exception e)
        {
            // A script's failing handler must not stop the network's own bookkeeping.
            LogSystem.Error("the scripts failed on {0}: {1}", LoadedEvent, e.Message);
        }
    }
}
