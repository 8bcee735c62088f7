using engine;

namespace contenttool;

/// <summary>What a build wrote: the bundle names in manifest order and the manifest itself, and notes on model parts the engine does not use.</summary>
public sealed record BuildResult(string outDir, string[] bundles, BundleManifest manifest)
{
    public IReadOnlyList<string> notes { get; init; } = [];
}
