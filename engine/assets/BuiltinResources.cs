namespace engine;

/// <summary>
/// The built-in resources: files under the Resources folder beside the executable, addressed by
/// their path without the asset ending ("ABSettings", "fonts/DejaVuSans", "ui/loadingui/Bar").
/// Lookups are case-insensitive. Loaded assets are cached until <see cref="UnloadUnusedAssets"/>.
/// </summary>
public static class BuiltinResources
{
    private static readonly object lock_ = new();
    private static string? root_override_;
    private static Dictionary<string, List<string>>? index_;
    private static readonly Dictionary<(string, Type), EngineObject> cache_ = new();
    // Loads ahead under way on workers; a load of the same asset waits for one instead of decoding it again.
    private static readonly Dictionary<(string, Type), Task<EngineObject?>> ahead_ = new();

    public static string root => root_override_ ?? Path.Combine(AppPaths.dataPath, "Resources");

    /// <summary>Points the resources at another folder (tests); null restores the default.</summary>
    public static void SetRoot(string? folder)
    {
        lock (lock_)
        {
            root_override_ = folder is null ? null : Path.GetFullPath(folder);
            index_ = null;
            cache_.Clear();
        }
    }

    /// <summary>Lists the resource files now, on the calling thread: start-up does it on a thread of its own, ahead of the first lookup.</summary>
    public static void Prepare() => Index();

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>Loads the asset at <paramref name="path"/> as <paramref name="type"/>; null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        var file = FindFor(path, type);
        return file is null ? null : LoadFile(file, type);
    }

    /// <summary>
    /// Starts an asynchronous load: the file is read and decoded on a worker thread and the request
    /// completes on the main thread. A cached asset, or no file at all, completes the request at once.
    /// </summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        var file = FindFor(path, type);
        if (file is null)
        {
            request.CompleteNow(null);
            return request;
        }
        lock (lock_)
        {
            if (cache_.TryGetValue((file, type), out var cached))
            {
                request.CompleteNow(cached);
                return request;
            }
        }
        var kind = AssetKinds.KindOf(file);
        BackgroundWork.Run(() =>
        {
            try
            {
                if (kind.mainThreadOnly)
                {
                    var bytes = File.ReadAllBytes(file);
                    request.ReportProgress(0.9f);
                    request.CompleteFromWorker(() => Decode(file, type, bytes));
                }
                else
                {
                    var asset = Decode(file, type, null);
                    request.CompleteFromWorker(() => Remember(file, type, asset));
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"loading built-in resource {path} failed");
                request.CompleteFromWorker(static () => null);
            }
        });
        return request;
    }

    /// <summary>Every asset of the given type in the folder and its sub-folders.</summary>
    public static EngineObject[] LoadAll(string folder, Type type)
    {
        var prefix = Normalise(folder);
        if (prefix.Length > 0) prefix += "/";
        var result = new List<EngineObject>();
        foreach (var file in IndexedFiles())
        {
            var key = KeyOf(file);
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!AssetKinds.KindOf(file).CanProduce(type)) continue;
            var asset = LoadFile(file, type);
            if (asset is not null) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Forgets the cached assets, so what nothing else holds can be collected.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (lock_) cache_.Clear();
    }

    /// <summary>The file behind a resource path with a given ending, or null.</summary>
    public static string? FindFile(string path, string suffix)
    {
        var index = Index();
        if (!index.TryGetValue(Normalise(path), out var files)) return null;
        foreach (var f in files)
            if (f.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    private static string? FindFor(string path, Type type)
    {
        if (!Index().TryGetValue(Normalise(path), out var files)) return null;
        foreach (var f in files)
            if (AssetKinds.KindOf(f).CanProduce(type)) return f;
        return null;
    }

    /// <summary>
    /// Loads an asset into the cache on this (worker) thread, for a load expected soon on the main thread. Kinds that
    /// must be decoded on the main thread are left to that load, and so is a failure: the load meets and reports it.
    /// </summary>
    public static void LoadAhead(string path, Type type)
    {
        var file = FindFor(path, type);
        if (file is null || AssetKinds.KindOf(file).mainThreadOnly) return;
        var key = (file, type);
        var done = new TaskCompletionSource<EngineObject?>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (lock_)
        {
            if (cache_.ContainsKey(key) || !ahead_.TryAdd(key, done.Task)) return;
        }
        EngineObject? asset = null;
        try
        {
            asset = Decode(file, type, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Left to the load that wants it.
        }
        finally
        {
            lock (lock_)
            {
                if (asset is not null) cache_[key] = asset;
                ahead_.Remove(key);
            }
            done.SetResult(asset);
        }
    }

    private static EngineObject? LoadFile(string file, Type type)
    {
        Task<EngineObject?>? ahead;
        lock (lock_)
        {
            if (cache_.TryGetValue((file, type), out var cached)) return cached;
            ahead_.TryGetValue((file, type), out ahead);
        }
        // What failed ahead is decoded again here, so its failure is reported where the asset was wanted.
        if (ahead?.Result is { } loaded) return loaded;
        try
        {
            return Remember(file, type, Decode(file, type, null));
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"built-in resource {file} could not be read");
            return null;
        }
    }

    private static EngineObject? Decode(string file, Type type, byte[]? bytes)
    {
        var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
        var dir = Path.GetDirectoryName(file)!;
        var source = new AssetSource(relative, () => bytes ?? File.ReadAllBytes(file), sibling =>
        {
            if (!SafePath.TryJoin(dir, sibling, out var siblingPath) || !File.Exists(siblingPath)) return null;
            return File.ReadAllBytes(siblingPath);
        });
        return AssetKinds.Decode(source, type);
    }

    private static EngineObject? Remember(string file, Type type, EngineObject? asset)
    {
        if (asset is null) return null;
        lock (lock_) cache_[(file, type)] = asset;
        return asset;
    }

    private static Dictionary<string, List<string>> Index()
    {
        lock (lock_)
        {
            if (index_ is not null) return index_;
            var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            if (Directory.Exists(root))
            {
                // Sorted in place: ordering through a query costs a few milliseconds of compiling on the first run.
                var files = new List<string>(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));
                files.Sort(StringComparer.Ordinal);
                foreach (var file in files)
                {
                    if (file.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
                    var key = KeyOf(file);
                    if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>(1);
                    list.Add(file);
                }
            }
            return index_ = index;
        }
    }

    private static IEnumerable<string> IndexedFiles()
    {
        foreach (var list in Index().Values)
            foreach (var f in list) yield return f;
    }

    private static string KeyOf(string file)
    {
        var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
        var slash = relative.LastIndexOf('/');
        var folder = slash < 0 ? "" : relative[..(slash + 1)];
        return Normalise(folder + AssetKinds.NameOf(relative));
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/').ToLowerInvariant();
}
