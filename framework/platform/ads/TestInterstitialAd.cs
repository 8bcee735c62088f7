namespace ostrum;

/// <summary>The interstitial slot over the simulated network.</summary>
public class TestInterstitialAd : Ad
{
    public override void Init()
    {
        var inter = TestADSystem.inter;
        inter.onVideoLoad += OnLoad;
        inter.onVideoComplete += OnComplete;
        inter.onVideoClose += OnClose;
    }

    public override void Load() => TestADSystem.inter.LoadVideo();

    public override bool IsLoaded() => TestADSystem.inter.IsVideoLoad();

    public override void OnShow() => TestADSystem.inter.ShowVideo();
}
