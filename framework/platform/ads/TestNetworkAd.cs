namespace ostrum;

/// <summary>A slot over one of the simulated networks: it loads, reports and shows through that network.</summary>
public abstract class TestNetworkAd : Ad
{
    private bool attached_;

    /// <summary>The simulated network this slot runs on.</summary>
    protected abstract TestADSystem network { get; }

    public override void Init()
    {
        if (attached_) return;
        attached_ = true;
        var net = network;
        net.onVideoLoad += OnLoad;
        net.onVideoComplete += OnComplete;
        net.onVideoClose += OnClose;
    }

    /// <summary>Stops listening to the network, so a slot that was replaced is never told of later showings.</summary>
    public void Detach()
    {
        if (!attached_) return;
        attached_ = false;
        var net = network;
        net.onVideoLoad -= OnLoad;
        net.onVideoComplete -= OnComplete;
        net.onVideoClose -= OnClose;
    }

    public override void Load() => network.LoadVideo();

    public override bool IsLoaded() => network.IsVideoLoad();

    public override void OnShow() => network.ShowVideo();
}
