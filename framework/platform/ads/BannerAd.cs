namespace ostrum;

/// <summary>A banner slot; it never reports itself loaded.</summary>
public class BannerAd : Ad
{
    public override void Init() { }

    public override void OnShow() { }
}
