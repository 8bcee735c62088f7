using System.IO.Compression;
using System.Security.Cryptography;
using engine;

namespace contenttool;

/// <summary>
/// Writes one bundle file. The archive is reproducible: entries in ordinal order with a fixed time
/// stamp, so the same sources give the same bytes and the same hash, and the updater only fetches
/// bundles that really changed.
/// </summary>
public static class BundleFile
{
    private static readonly DateTimeOffset stamp_ = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Already compressed: deflating them again costs load time and saves nothing.
    private static readonly string[] stored_suffixes_ = [".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".glb"];

    // An entry that deflating leaves within a tenth of its size is stored: unpacking it would cost load time for nothing.
    private static bool Shrinks(byte[] bytes)
    {
        if (bytes.Length < 1024) return true;
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(bytes);
        return packed.Length < bytes.Length * 0.9;
    }

    /// <summary>Writes the entries to <paramref name="path"/> (atomically) and returns the file's hash.</summary>
    public static string Write(string path, IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entryPath, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var level = stored_suffixes_.Any(s => entryPath.EndsWith(s, StringComparison.OrdinalIgnoreCase)) || !Shrinks(bytes)
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(entryPath, level);
                entry.LastWriteTime = stamp_;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        var data = buffer.ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllBytes(path, data);
        return Convert.ToHexStringLower(SHA256.HashData(data));
    }
}
