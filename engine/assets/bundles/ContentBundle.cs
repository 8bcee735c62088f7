using System.IO.Compression;

namespace engine;

/// <summary>
/// An open content bundle file: a ZIP archive whose entries are assets stored under their source
/// paths ("Assets/Bundles/ui/loadingui/LoadingScreen.object.json"). An asset is found by its full
/// path or by its file name without the asset ending, case-insensitively; when several files share
/// a name, the first whose kind can produce the requested type wins. Assets decode through
/// <see cref="AssetKinds"/>, exactly as built-in resources do, and stay cached until the bundle is
/// unloaded. Entries are read under a lock, so asynchronous loads on workers and synchronous loads
/// on the main thread can share one archive.
/// </summary>
public sealed class ContentBundle : EngineObject
{
    private readonly object lock_ = new();
    private readonly string[] paths_;
    private readonly Dictionary<string, int> by_path_ = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<int>> by_name_ = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(int entry, Type type), EngineObject> loaded_ = new();
    private ZipArchive? zip_;
    private Stream? stream_;

    /// <summary>The default of <see cref="maxAssetBytes"/>, far above any real asset.</summary>
    public const long DefaultMaxAssetBytes = 256L << 20;

    /// <summary>
    /// The most bytes one asset of a bundle may unpack to. The archive says an entry's size before
    /// it is read, so a larger one (a compressed bomb) is refused without reading a byte of it.
    /// </summary>
    public static long maxAssetBytes = DefaultMaxAssetBytes;

    private ContentBundle(string filePath, Stream stream)
    {
        this.filePath = filePath;
        name = Path.GetFileName(filePath);
        stream_ = stream;
        zip_ = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        var paths = new List<string>(zip_.Entries.Count);
        foreach (var entry in zip_.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            var path = entry.FullName.Replace('\\', '/');
            var index = paths.Count;
            paths.Add(path);
            by_path_.TryAdd(path, index);
            var assetName = AssetKinds.NameOf(path);
            if (!by_name_.TryGetValue(assetName, out var list)) by_name_[assetName] = list = new List<int>(1);
            list.Add(index);
        }
        paths_ = paths.ToArray();
    }

    /// <summary>The file the bundle was opened from (or the name given to an in-memory bundle).</summary>
    public string filePath { get; }

    public bool isUnloaded => zip_ is null;

    /// <summary>Opens a bundle file now; null (and an error in the log naming the file) when it is missing or damaged.</summary>
    public static ContentBundle? LoadFromFile(string path)
    {
        try
        {
            return Open(path);
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            EngineLog.Error(OpenFailure(path, e));
            return null;
        }
    }

    /// <summary>
    /// Opens a bundle file on a worker thread. The request completes on the main thread, never inside
    /// this call, with no bundle (and an error in the log) when the file is missing or damaged.
    /// </summary>
    public static ContentBundleRequest LoadFromFileAsync(string path)
    {
        var request = new ContentBundleRequest(path);
        BackgroundWork.Run(() =>
        {
            ContentBundle? bundle = null;
            try
            {
                bundle = Open(path, request);
            }
            catch (Exception e) when (IsOpenFailure(e))
            {
                EngineLog.Error(OpenFailure(path, e));
            }
            request.Complete(bundle);
        });
        return request;
    }

    /// <summary>Opens a bundle held in memory (a decrypted or downloaded file); throws <see cref="InvalidDataException"/> when damaged.</summary>
    public static ContentBundle LoadFromMemory(byte[] bytes, string name) => new(name, new MemoryStream(bytes, writable: false));

    private static ContentBundle Open(string path, ContentBundleRequest? progress = null)
    {
        // Shared for deletion too: the updater may replace a file while an old copy is still open.
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.RandomAccess);
        progress?.ReportProgress(0.2f);
        try
        {
            var bundle = new ContentBundle(path, stream);
            progress?.ReportProgress(0.9f);
            return bundle;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static bool IsOpenFailure(Exception e) => e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string OpenFailure(string path, Exception e) => e is FileNotFoundException or DirectoryNotFoundException
        ? $"content bundle '{path}' not found"
        : $"content bundle '{path}' could not be opened: {e.Message}";

    /// <summary>The full path of every asset, in archive order.</summary>
    public string[] GetAllAssetNames() => (string[])paths_.Clone();

    public bool Contains(string name) => by_path_.ContainsKey(name) || by_name_.ContainsKey(name);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads and decodes an asset now; null when the bundle has no such asset of that type (or it cannot be read, logged).</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        var index = Find(name, type);
        if (index < 0) return null;
        lock (lock_)
        {
            if (loaded_.TryGetValue((index, type), out var cached)) return cached;
        }
        try
        {
            return Remember(index, type, Decode(index, type, ReadEntry(index, Rents(index))));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error(ReadFailure(index, type, e));
            return null;
        }
    }

    public BundleAssetRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>
    /// Loads an asset on a worker thread (kinds that build scene objects decode on the main thread);
    /// the request completes on the main thread with the asset, or with null when there is none. A
    /// bundle unloaded before the asset arrives was let go on purpose: the request then ends with
    /// null, quietly, and what the asset refers to is never looked up.
    /// </summary>
    public BundleAssetRequest LoadAssetAsync(string name, Type type)
    {
        var request = new BundleAssetRequest();
        var index = Find(name, type);
        if (index < 0)
        {
            request.Complete(static () => null);
            return request;
        }
        lock (lock_)
        {
            if (loaded_.TryGetValue((index, type), out var cached))
            {
                request.Complete(() => cached);
                return request;
            }
        }
        var kind = AssetKinds.KindOf(paths_[index]);
        BackgroundWork.Run(() =>
        {
            try
            {
                var bytes = ReadEntry(index, Rents(index));
                request.ReportProgress(0.5f);
                if (kind.mainThreadOnly)
                {
                    request.Complete(() => isUnloaded ? null : DecodeOnMainThread(index, type, bytes));
                }
                else
                {
                    var asset = Decode(index, type, bytes);
                    request.Complete(() => Remember(index, type, asset));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (!isUnloaded) EngineLog.Error(ReadFailure(index, type, e));
                request.Complete(static () => null);
            }
        });
        return request;
    }

    /// <summary>Every asset that can be the given type, in archive order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        var result = new List<EngineObject>();
        for (var i = 0; i < paths_.Length; i++)
        {
            if (!AssetKinds.KindOf(paths_[i]).CanProduce(type)) continue;
            var asset = LoadAsset(paths_[i], type);
            if (asset is not null) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Closes the file. With <paramref name="unloadAllLoadedObjects"/>, every asset loaded from it is
    /// destroyed too; otherwise those assets live on for whoever holds them. Later loads find nothing;
    /// a second unload does nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (lock_)
        {
            if (zip_ is null) return;
            zip_.Dispose();
            zip_ = null;
            stream_?.Dispose();
            stream_ = null;
            if (unloadAllLoadedObjects)
            {
                foreach (var asset in loaded_.Values)
                {
                    asset.MarkDestroyed();
                    (asset as TextAsset)?.GiveBack();
                }
            }
            loaded_.Clear();
        }
    }

    private int Find(string name, Type type)
    {
        if (zip_ is null)
        {
            EngineLog.Error($"content bundle '{filePath}' is unloaded; asset '{name}' cannot be loaded");
            return -1;
        }
        if (by_path_.TryGetValue(name, out var exact))
            return AssetKinds.KindOf(paths_[exact]).CanProduce(type) ? exact : -1;
        if (by_name_.TryGetValue(name, out var list))
            foreach (var i in list)
                if (AssetKinds.KindOf(paths_[i]).CanProduce(type)) return i;
        return -1;
    }

    private byte[] ReadEntry(int index) => ReadEntry(index, rent: false).ToExact();

    // Only text assets keep their bytes in a lent buffer; other kinds decode them or keep exact arrays.
    private bool Rents(int index) => AssetKinds.KindOf(paths_[index]).produces is [var only] && only == typeof(TextAsset);

    private EntryBytes ReadEntry(int index, bool rent)
    {
        lock (lock_)
        {
            var zip = zip_ ?? throw new ObjectDisposedException($"content bundle '{filePath}'", "the bundle was unloaded");
            var entry = zip.GetEntry(paths_[index]) ?? zip.Entries.First(e => e.FullName.Replace('\\', '/') == paths_[index]);
            var limit = Math.Min(maxAssetBytes, Array.MaxLength);
            if (entry.Length > limit) throw new InvalidDataException($"the asset unpacks to {entry.Length} bytes, more than the {limit} a bundle asset may have");
            var length = (int)entry.Length;
            // Filled whole by the read below (or thrown away), so it need not be cleared first.
            var data = rent && length >= EntryBytes.RentFrom ? EntryBytes.Rent(length) : EntryBytes.Exact(GC.AllocateUninitializedArray<byte>(length));
            try
            {
                using var s = entry.Open();
                s.ReadExactly(data.buffer, 0, length);
            }
            catch
            {
                data.Release();
                throw;
            }
            return data;
        }
    }

    // The assets being decoded on this thread: a template that refers, at any depth, to itself (say to
    // an asset it shares its name with) would otherwise recurse until the stack overflows.
    [ThreadStatic] private static HashSet<(ContentBundle, int)>? decoding_;

    private EngineObject? Decode(int index, Type type, EntryBytes bytes)
    {
        var path = paths_[index];
        decoding_ ??= new HashSet<(ContentBundle, int)>();
        if (!decoding_.Add((this, index)))
            throw new InvalidDataException($"asset '{path}' refers to itself");
        try
        {
            var folder = path[..(path.LastIndexOf('/') + 1)];
            var source = new AssetSource(path, bytes.ToExact, sibling =>
                by_path_.TryGetValue(folder + sibling, out var i) ? ReadEntry(i) : null, bytes.Lend);
            return AssetKinds.Decode(source, type);
        }
        finally
        {
            bytes.Release();
            decoding_.Remove((this, index));
        }
    }

    private EngineObject? DecodeOnMainThread(int index, Type type, EntryBytes bytes)
    {
        try
        {
            return Remember(index, type, Decode(index, type, bytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error(ReadFailure(index, type, e));
            return null;
        }
    }

    // Runs on the main thread for asynchronous loads. A result that arrives after the bundle was
    // unloaded is dropped; one that lost a race with another load of the same asset yields to it,
    // so every caller gets the same object.
    private EngineObject? Remember(int index, Type type, EngineObject? asset)
    {
        if (asset is null) return null;
        lock (lock_)
        {
            var kept = zip_ is null ? null : loaded_.GetValueOrDefault((index, type));
            if (zip_ is null || kept is not null)
            {
                // A dropped text asset reached nobody, so its lent buffer can go back at once.
                (asset as TextAsset)?.GiveBack();
                return kept;
            }
            loaded_[(index, type)] = asset;
            return asset;
        }
    }

    private string ReadFailure(int index, Type type, Exception e) =>
        $"content bundle '{filePath}': asset '{paths_[index]}' could not be read as {type.Name}: {e.Message}";
}
