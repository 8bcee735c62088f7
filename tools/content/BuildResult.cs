using engine;

namespace contenttool;

/// <summary>What a build wrote: the bundle names in manifest order and the manifest itself.</summary>
public sealed record BuildResult(string outDir, string[] bundles, BundleManifest manifest);
