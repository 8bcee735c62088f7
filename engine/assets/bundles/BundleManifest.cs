using System.Text.Json;

namespace engine;

/// <summary>
/// The dependency graph of a content root: every bundle with its direct dependencies and the hash
/// of its file. It is the asset "AssetBundleManifest" of the manifest bundle, a file
/// "AssetBundleManifest.manifest.json":
/// {"bundles": [{"name": "ui/loadingui", "hash": "…", "dependencies": ["atlas/loadingatlas"]}]}.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    /// <summary>The file ending of a manifest asset.</summary>
    public const string Suffix = ".manifest.json";

    private readonly SortedDictionary<string, (string hash, string[] dependencies)> bundles_ = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> closure_cache_ = new(StringComparer.Ordinal);

    public BundleManifest(string name = AssetName)
    {
        this.name = name;
    }

    public int count => bundles_.Count;

    /// <summary>Adds or replaces a bundle's record.</summary>
    public void Add(string bundle, string hash, IEnumerable<string> dependencies)
    {
        bundles_[bundle] = (hash, dependencies.ToArray());
        closure_cache_.Clear();
    }

    public bool Contains(string bundle) => bundles_.ContainsKey(bundle);

    /// <summary>Every bundle name, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => bundles_.Keys.ToArray();

    /// <summary>The hash of a bundle's file; empty for a bundle the manifest does not list.</summary>
    public string GetAssetBundleHash(string bundle) => bundles_.TryGetValue(bundle, out var b) ? b.hash : "";

    public string[] GetDirectDependencies(string bundle) =>
        bundles_.TryGetValue(bundle, out var b) ? (string[])b.dependencies.Clone() : [];

    /// <summary>
    /// Direct and indirect dependencies, each once: a depth-first walk in listed order that puts every
    /// dependency before the bundles that need it, so loading in this order opens the deepest first.
    /// The bundle itself is never in its own list, even when a damaged manifest has a cycle.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        if (!closure_cache_.TryGetValue(bundle, out var all))
        {
            closure_cache_[bundle] = all = Walk(bundle);
        }
        return (string[])all.Clone();
    }

    // The walk keeps its own stack, so a chain of dependencies may be as long as a manifest makes it.
    private string[] Walk(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var stack = new Stack<(string name, string[] dependencies, int next)>();
        stack.Push((bundle, DependenciesOf(bundle), 0));
        while (stack.Count > 0)
        {
            var (name, dependencies, next) = stack.Pop();
            if (next < dependencies.Length)
            {
                stack.Push((name, dependencies, next + 1));
                var dep = dependencies[next];
                if (seen.Add(dep)) stack.Push((dep, DependenciesOf(dep), 0));
                continue;
            }
            // A bundle goes in once all below it are in; the one asked about stays out.
            if (stack.Count > 0) result.Add(name);
        }
        return result.ToArray();
    }

    private string[] DependenciesOf(string bundle) => bundles_.TryGetValue(bundle, out var b) ? b.dependencies : [];

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var (bundle, (hash, deps)) in bundles_)
            {
                w.WriteStartObject();
                w.WriteString("name", bundle);
                w.WriteString("hash", hash);
                w.WriteStartArray("dependencies");
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static BundleManifest FromJson(string json, string file, string name = AssetName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{file}: a bundle manifest is an object with a \"bundles\" array");
            var manifest = new BundleManifest(name);
            var index = 0;
            foreach (var b in list.EnumerateArray())
            {
                var bundle = b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(bundle)) throw new FormatException($"{file}: bundle {index} has no name");
                var hash = b.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : "";
                var deps = new List<string>();
                if (b.TryGetProperty("dependencies", out var d))
                {
                    if (d.ValueKind != JsonValueKind.Array) throw new FormatException($"{file}: bundle '{bundle}': \"dependencies\" must be an array");
                    foreach (var e in d.EnumerateArray())
                    {
                        if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString()))
                            throw new FormatException($"{file}: bundle '{bundle}': a dependency must be a bundle name");
                        deps.Add(e.GetString()!);
                    }
                }
                manifest.Add(bundle, hash, deps);
                index++;
            }
            return manifest;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON: {e.Message}", e);
        }
    }
}
