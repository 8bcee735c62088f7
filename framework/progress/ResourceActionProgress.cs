using engine;

namespace ostrum;

/// <summary>An asset-load progress over a built-in-resource request.</summary>
public class ResourceActionProgress : AsyncOpActionProgress, IAssetLoadProgress
{
    private readonly ResourceRequest request_;

    public ResourceActionProgress(ResourceRequest op) : base(op) => request_ = op;

    public EngineObject? asset => request_.asset;
}
