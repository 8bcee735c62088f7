namespace ostrum;

/// <summary>The rewarded video slot over the simulated network; a finished load tells the scripts "VIDEO_AD_LOADED".</summary>
public class TestVideoAd : Ad
{
    public const string LoadedEvent = "VIDEO_AD_LOADED";

    public override void Init()
    {
        var video = TestADSystem.video;
        video.onVideoLoad += OnLoad;
        video.onVideoComplete += OnComplete;
        video.onVideoClose += OnClose;
    }

    public override void Load() => TestADSystem.video.LoadVideo();

    public override bool IsLoaded() => TestADSystem.video.IsVideoLoad();

    public override void OnShow() => TestADSystem.video.ShowVideo();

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
