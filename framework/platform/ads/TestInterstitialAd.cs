namespace ostrum;

/// <summary>The interstitial slot over the simulated network.</summary>
public class TestInterstitialAd : TestNetworkAd
{
    protected override TestADSystem network => TestADSystem.inter;
}
