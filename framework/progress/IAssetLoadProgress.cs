using engine;

namespace ostrum;

/// <summary>An asynchronous asset load; <see cref="asset"/> is null while loading and when the load failed.</summary>
public interface IAssetLoadProgress : IActionProgress
{
    EngineObject? asset { get; }
}
