/*
 * Turns a content folder into bundle files and a manifest that records each bundle's hash and
 * dependencies. Build runs in two phases that share one sorted map of Source objects: Collect
 * fills it with names and files, the reading and checking passes add dependencies and reject bad
 * content, and only then are bundles written through WriteBundle. The manifest goes last, since it
 * needs the hashes. Broken content rules end the build with a ContentBuildException that names the
 * file, folder or bundles at fault.
 */
using System.Text.Json;
using engine;

namespace contenttool;

/// <summary>
/// Builds the bundles of a content folder: every folder SRC/Bundles/&lt;bundle name&gt;/ that holds
/// files directly becomes the bundle file OUT/&lt;bundle name&gt;, its files stored under
/// "Assets/Bundles/&lt;bundle name&gt;/&lt;file&gt;". A bundle depends on the bundles its templates,
/// materials, sequences and behaviour trees refer to ({"asset", "bundle"}) and on those listed in its optional "bundle.json"
/// ({"dependencies": [...]}). The manifest bundle OUT/StreamingAssets lists them all.
/// Nothing is written until every bundle has been checked.
/// </summary>
public static class BundleBuilder
{
    /// <summary>The manifest bundle is named after the content root folder.</summary>
    public const string ManifestBundleName = "StreamingAssets";

    public const string BundleListFile = "bundle.json";

    // Files whose {"asset", "bundle"} references make their bundle depend on another.
    private static readonly string[] ReferenceFileEndings = [".object.json", ".material.json", ".sequence.json"];

    private static readonly JsonDocumentOptions json_options_ = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// One bundle in the making: Collect fills the files, and the later passes add the
    /// dependencies. The set drops duplicates and keeps ordinal order, so the order in which
    /// references are found does not matter.
    /// </summary>
    private sealed class Source(string name, string folder)
    {
        public readonly string name = name;
        public readonly string folder = folder;
        public readonly List<(string file, string entry)> files = new();
        public readonly SortedSet<string> dependencies = new(StringComparer.Ordinal);
    }

    public static BuildResult Build(string src, string outDir)
    {
        if (!Directory.Exists(src)) throw new ContentBuildException($"content folder '{src}' not found");
        var bundlesRoot = Path.Combine(src, "Bundles");
        if (!Directory.Exists(bundlesRoot)) throw new ContentBuildException($"bundle folder '{bundlesRoot}' not found");

        // Collect must finish first, because the passes after it look up other bundles by name.
        // CheckCycles comes after the three passes that add dependencies, or it would miss edges.
        var sources = Collect(bundlesRoot);
        foreach (var s in sources.Values) ReadBundleList(s, sources);
        foreach (var s in sources.Values) ReadReferences(s, sources);
        CheckLightmaps(sources);
        CheckCycles(sources);
        var notes = new List<string>();
        foreach (var s in sources.Values)
        {
            // The model check gets the full paths of the bundle's own files along with the model,
            // so both sides must use full paths to compare.
            var files = s.files.Select(f => Path.GetFullPath(f.file)).ToHashSet();
            foreach (var (file, _) in s.files)
                if (ModelCheck.IsModel(file)) notes.AddRange(ModelCheck.Check(file, files));
                else if (TreeCheck.IsTree(file)) TreeCheck.Check(file);
        }

        var manifest = new BundleManifest();
        foreach (var s in sources.Values)
        {
            // This query is lazy: file contents are read only when the bundle writer enumerates
            // the entries, so a read that fails with an IOException is reported by WriteBundle as
            // a failure to write.
            var entries = s.files.Select(f => new KeyValuePair<string, byte[]>(f.entry, File.ReadAllBytes(f.file)));
            var hash = WriteBundle(outDir, s.name, entries);
            manifest.Add(s.name, hash, s.dependencies);
        }
        WriteManifest(outDir, manifest);
        return new BuildResult(outDir, manifest.GetAllAssetBundles(), manifest) { notes = notes };
    }

    /// <summary>Writes one bundle file under the content root and returns its hash; later steps add their own bundles this way.</summary>
    public static string WriteBundle(string outDir, string bundleName, IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        // The name becomes a path below the output folder, so it is joined through SafePath, and a
        // name it refuses stops the build before anything is written for this bundle.
        var target = SafePath.TryJoin(Path.GetFullPath(outDir), bundleName, out var full)
            ? full
            : throw new ContentBuildException($"bundle name '{bundleName}' is not a safe relative path: {SafePath.Problem(bundleName)}");
        if (Directory.Exists(target)) throw new ContentBuildException($"cannot write bundle '{bundleName}': '{target}' is a folder");
        try
        {
            // Only an IOException is wrapped with the bundle name and target; other exceptions,
            // such as denied access, reach the caller unchanged.
            return BundleFile.Write(target, entries);
        }
        catch (IOException e)
        {
            throw new ContentBuildException($"cannot write bundle '{bundleName}' to '{target}': {e.Message}", e);
        }
    }

    /// <summary>Writes the manifest bundle OUT/StreamingAssets.</summary>
    public static void WriteManifest(string outDir, BundleManifest manifest)
    {
        var entry = BundleManifest.AssetName + BundleManifest.Suffix;
        WriteBundle(outDir, ManifestBundleName, [new(entry, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()))]);
    }

    private static SortedDictionary<string, Source> Collect(string bundlesRoot)
    {
        var sources = new SortedDictionary<string, Source>(StringComparer.Ordinal);
        // Nested folders are listed too, each a candidate bundle. Sorting folders and files
        // ordinally keeps the entry order, and which of several errors comes first, independent of
        // the file system.
        var folders = Directory.EnumerateDirectories(bundlesRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var files = Directory.EnumerateFiles(folder).Where(f => !ContentFileTypes.IsIgnored(Path.GetFileName(f))).Order(StringComparer.Ordinal).ToArray();
            // The count is taken before the dependency list is set aside, so a folder whose only
            // counted file is bundle.json still becomes a bundle, with no entries.
            if (files.Length == 0) continue;
            var relative = Path.GetRelativePath(bundlesRoot, folder).Replace('\\', '/');
            // Only the bundle name is lowered; entry paths keep the folder's own case.
            // Bundles/UI/Main/a.png gives bundle "ui/main" with the entry
            // "Assets/Bundles/UI/Main/a.png".
            var name = relative.ToLowerInvariant();
            var problem = SafePath.Problem(name);
            if (problem is not null) throw new ContentBuildException($"{folder}: '{relative}' cannot be a bundle name: {problem}");
            if (string.Equals(name, ManifestBundleName, StringComparison.OrdinalIgnoreCase))
                throw new ContentBuildException($"{folder}: the bundle name '{name}' is taken by the manifest bundle");
            // Lowering can make two folders collide where the file system tells case apart, as
            // with "UI" and "ui".
            if (sources.TryGetValue(name, out var clash))
                throw new ContentBuildException($"{folder}: bundle name '{name}' is also the name of '{clash.folder}' (bundle names are lower case)");
            var source = new Source(name, folder);
            foreach (var file in files)
            {
                var fileName = Path.GetFileName(file);
                if (fileName == BundleListFile) continue;
                if (!ContentFileTypes.IsKnown(fileName))
                    throw new ContentBuildException($"{file}: unknown asset type '{Path.GetExtension(fileName)}'");
                source.files.Add((file, "Assets/Bundles/" + relative + "/" + fileName));
            }
            CheckNameClashes(source);
            sources[name] = source;
        }
        // A bundle is a file, so no bundle may sit where another bundle needs a folder.
        foreach (var s in sources.Keys)
        {
            var parent = s;
            // Cuts one segment at a time: for "a/b/c" it looks up "a/b", then "a", and stops when
            // no slash is left. Folders that hold no files of their own are not in the map and so
            // are allowed as parents.
            while (parent.LastIndexOf('/') is var slash and > 0)
            {
                parent = parent[..slash];
                if (sources.TryGetValue(parent, out var outer))
                    throw new ContentBuildException($"{outer.folder}: bundle '{parent}' holds files and also contains bundle '{s}'; move its files into a folder of their own");
            }
        }
        return sources;
    }

    // Two files of one bundle with the same asset name and a common type could not be told apart by name.
    private static void CheckNameClashes(Source s)
    {
        var seen = new Dictionary<string, (string file, AssetKind kind)>(StringComparer.OrdinalIgnoreCase);
        foreach (var (file, _) in s.files)
        {
            var fileName = Path.GetFileName(file);
            var name = AssetKinds.NameOf(fileName);
            var kind = AssetKinds.KindOf(fileName);
            // Sharing a name is not an error in itself; the two kinds must also have a produced
            // type in common.
            if (seen.TryGetValue(name, out var other) && kind.produces.Any(t => other.kind.produces.Contains(t)))
                throw new ContentBuildException($"{file}: asset name '{name}' is also the name of '{Path.GetFileName(other.file)}' in bundle '{s.name}'");
            seen.TryAdd(name, (file, kind));
        }
    }

    /// <summary>
    /// Listed names are looked up in the ordinal map of lowered names, so bundle.json must spell
    /// them in lower case.
    /// </summary>
    private static void ReadBundleList(Source s, SortedDictionary<string, Source> sources)
    {
        foreach (var dep in ReadDependencyList(Path.Combine(s.folder, BundleListFile), s.name, sources.ContainsKey))
            s.dependencies.Add(dep);
    }

    /// <summary>The bundles a folder's optional "bundle.json" lists as dependencies; none when the file is absent.</summary>
    public static List<string> ReadDependencyList(string file, string bundleName, Func<string, bool> isBundle)
    {
        var result = new List<string>();
        if (!File.Exists(file)) return result;
        using var doc = ParseJson(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentBuildException($"{file}: expected {{\"dependencies\": [bundle names]}}");
        // An object without the key counts as an empty list, like a missing file.
        if (!doc.RootElement.TryGetProperty("dependencies", out var deps)) return result;
        if (deps.ValueKind != JsonValueKind.Array) throw new ContentBuildException($"{file}: \"dependencies\" must be an array of bundle names");
        foreach (var d in deps.EnumerateArray())
        {
            // An item that is not a string becomes an empty name and is left to the isBundle test,
            // while the message shows the item as written.
            var dep = d.ValueKind == JsonValueKind.String ? d.GetString() ?? "" : "";
            if (!isBundle(dep)) throw new ContentBuildException($"{file}: dependency '{d}' is not a bundle");
            // CheckCycles would also catch a bundle that lists itself, but only here is the
            // listing file known.
            if (dep == bundleName) throw new ContentBuildException($"dependency cycle: {bundleName} -> {bundleName} (listed in {file})");
            result.Add(dep);
        }
        return result;
    }

    private static void ReadReferences(Source s, SortedDictionary<string, Source> sources)
    {
        foreach (var (file, _) in s.files)
        {
            // Other files are not parsed for references, so a new file type that refers to assets
            // must be added to the endings or be recognised by TreeCheck.
            if (!ReferenceFileEndings.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && !TreeCheck.IsTree(file)) continue;
            using var doc = ParseJson(file);
            foreach (var (bundle, asset) in References(doc.RootElement))
            {
                // A reference without a bundle names a built-in resource, which ships with the host.
                if (string.IsNullOrEmpty(bundle)) continue;
                if (!sources.TryGetValue(bundle, out var target) || !HasAsset(target, asset))
                    throw new ContentBuildException($"{file}: asset '{asset}' of bundle '{bundle}' not found");
                // References inside the same bundle are checked but not recorded, since a bundle
                // depending on itself would be reported as a cycle.
                if (target != s) s.dependencies.Add(bundle);
            }
        }
    }

    /// <summary>
    /// Walks the whole JSON tree and also descends into objects that are references themselves.
    /// {"asset": "a", "bundle": "b", "x": [{"asset": "c"}]} yields a of bundle b, then c with no
    /// bundle. The walk is lazy, so the document must stay open until the caller has finished the
    /// loop.
    /// </summary>
    private static IEnumerable<(string? bundle, string asset)> References(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
                yield return (e.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null, a.GetString()!);
            foreach (var p in e.EnumerateObject())
                foreach (var r in References(p.Value)) yield return r;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var r in References(item)) yield return r;
        }
    }

    /// <summary>
    /// The "lightmaps" bundle carries the "GlobalLightmaps" settings, and every lightmap they list must
    /// be a texture of the bundle they name; that bundle is a dependency, so it is in when the settings are.
    /// </summary>
    private static void CheckLightmaps(SortedDictionary<string, Source> sources)
    {
        if (!sources.TryGetValue(LightmapsBundle, out var s)) return;
        // When no file matches, FirstOrDefault gives a default tuple whose file is null, which the
        // next check relies on.
        var settings = s.files.FirstOrDefault(f => string.Equals(AssetKinds.NameOf(f.entry), LightmapsSettings, StringComparison.OrdinalIgnoreCase)
            && f.file.EndsWith(".settings.json", StringComparison.OrdinalIgnoreCase)).file;
        if (settings is null) throw new ContentBuildException($"{s.folder}: the bundle '{LightmapsBundle}' has no {LightmapsSettings}.settings.json");
        using var doc = ParseJson(settings);
        var root = doc.RootElement;
        // Without a textual ABName the textures are expected in the lightmaps bundle itself.
        var bundle = root.TryGetProperty("ABName", out var ab) && ab.ValueKind == JsonValueKind.String ? ab.GetString()! : LightmapsBundle;
        if (!sources.TryGetValue(bundle, out var textures)) throw new ContentBuildException($"{settings}: the lightmap bundle '{bundle}' is not a bundle");
        // With no list there is nothing to check, and the method leaves before adding a
        // dependency.
        if (!root.TryGetProperty("AllLightMaps", out var all)) return;
        if (all.ValueKind != JsonValueKind.Array) throw new ContentBuildException($"{settings}: \"AllLightMaps\" must be a list of texture names");
        foreach (var item in all.EnumerateArray())
        {
            // An item that is not a string is compared by its raw JSON text, so the number 5 is
            // looked up as a texture named "5".
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText();
            var found = textures.files.Any(f => string.Equals(AssetKinds.NameOf(f.entry), name, StringComparison.OrdinalIgnoreCase)
                && AssetKinds.KindOf(f.entry).produces.Contains(typeof(Texture)));
            if (!found) throw new ContentBuildException($"{settings}: lightmap '{name}' is not a texture of bundle '{bundle}'");
        }
        if (textures != s) s.dependencies.Add(bundle);
    }

    /// <summary>
    /// Must stay lower case, because it is looked up among the lowered bundle names.
    /// </summary>
    private const string LightmapsBundle = "lightmaps";
    private const string LightmapsSettings = "GlobalLightmaps";

    // The same rule the bundle applies at run time: the full entry path or the name without its asset ending.
    private static bool HasAsset(Source s, string asset) =>
        s.files.Any(f => string.Equals(f.entry, asset, StringComparison.OrdinalIgnoreCase)
            || string.Equals(AssetKinds.NameOf(f.entry), asset, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Depth-first search over the dependencies. Each name was checked against the map before it
    /// was added, so the lookup by name inside Visit cannot fail.
    /// </summary>
    private static void CheckCycles(SortedDictionary<string, Source> sources)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 visiting, 2 done
        var path = new List<string>();
        void Visit(string name)
        {
            state[name] = 1;
            path.Add(name);
            foreach (var dep in sources[name].dependencies)
            {
                var st = state.GetValueOrDefault(dep);
                // Meeting a bundle that is still being visited means the current path leads back
                // to it. With the path a, b, c and c depending on b, the skip drops a and the
                // message reads "b -> c -> b".
                if (st == 1)
                {
                    var cycle = path.Skip(path.IndexOf(dep)).Append(dep);
                    throw new ContentBuildException($"dependency cycle: {string.Join(" -> ", cycle)}");
                }
                if (st == 0) Visit(dep);
            }
            path.RemoveAt(path.Count - 1);
            // A finished bundle is not walked again when another one depends on it, so shared
            // dependencies cost one visit and are not mistaken for cycles.
            state[name] = 2;
        }
        foreach (var name in sources.Keys)
            if (state.GetValueOrDefault(name) == 0) Visit(name);
    }

    /// <summary>
    /// Adds the file name to syntax errors, which the parser does not know; failures to read the
    /// file pass through. The caller disposes the document.
    /// </summary>
    private static JsonDocument ParseJson(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file), json_options_);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: not valid JSON: {e.Message}", e);
        }
    }
}
