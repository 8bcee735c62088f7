/*
 * Splits a PNG into an ordered list of typed bodies, which can be edited and then joined up again.
 * Read keeps neither lengths nor checksums, and Write has each chunk framed anew from its current
 * body, so an edit needs no other bookkeeping. Raw and SetRaw work one layer deeper, on the
 * inflated rows inside the IDAT chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using testkit;

namespace tests;

/// <summary>A PNG file as its list of chunks, to change one and write the file again with true checksums.</summary>
internal sealed class PngChunks
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public readonly List<(string type, byte[] body)> chunks = [];

    public static PngChunks Content(string relative) => Read(File.ReadAllBytes(Path.Combine(Repo.root, "content", "Bundles", relative)));

    public static PngChunks Read(byte[] png)
    {
        var result = new PngChunks();
        // Twelve bytes frame each body: length, type and checksum, four each. The checksum is
        // stepped over without being compared.
        for (var pos = Signature.Length; pos + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            result.chunks.Add((System.Text.Encoding.ASCII.GetString(png, pos + 4, 4), png[(pos + 8)..(pos + 8 + length)]));
            pos += 12 + length;
        }
        return result;
    }

    public PngChunks Copy()
    {
        var copy = new PngChunks();
        // Bodies are cloned because callers scramble them in place, which would otherwise damage
        // the source too.
        foreach (var (type, body) in chunks) copy.chunks.Add((type, (byte[])body.Clone()));
        return copy;
    }

    /// <summary>
    /// Returns the stored array itself, so writing into it changes what Write emits; throws if the
    /// type is absent.
    /// </summary>
    public byte[] Body(string type) => chunks.First(c => c.type == type).body;

    public int IndexOf(string type) => chunks.FindIndex(c => c.type == type);

    public void Set(string type, byte[] body) => chunks[IndexOf(type)] = (type, body);

    public void Insert(string before, string type, byte[] body) => chunks.Insert(IndexOf(before), (type, body));

    public void Remove(string type) => chunks.RemoveAll(c => c.type == type);

    /// <summary>The pixel data inflated: each row's filter byte and its samples.</summary>
    public byte[] Raw()
    {
        // IDAT bodies are joined first because together they form one zlib stream.
        var packed = new MemoryStream();
        foreach (var (type, body) in chunks)
            if (type == "IDAT") packed.Write(body);
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    /// <summary>Replaces the pixel data with these bytes, deflated into one IDAT chunk.</summary>
    public void SetRaw(byte[] raw)
    {
        // Taken before the removal; nothing ahead of the first IDAT goes, so the index still marks
        // its place.
        var at = IndexOf("IDAT");
        Remove("IDAT");
        chunks.Insert(at, ("IDAT", Deflate(raw)));
    }

    public static byte[] Deflate(byte[] raw)
    {
        var packed = new MemoryStream();
        // Disposing the stream writes out the end of the zlib data, so it must happen before
        // ToArray.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    public byte[] Write()
    {
        var png = new MemoryStream();
        png.Write(Signature);
        foreach (var (type, body) in chunks) TestPng.Chunk(png, type, body);
        return png.ToArray();
    }

    /// <summary>Where a chunk's length field is in the written file.</summary>
    public int OffsetOf(string type)
    {
        var pos = Signature.Length;
        foreach (var (t, body) in chunks)
        {
            if (t == type) return pos;
            // With IHDR first at 8 and its 13-byte body, the next chunk is at 8 + 12 + 13 = 33.
            pos += 12 + body.Length;
        }
        throw new InvalidOperationException("no chunk " + type);
    }
}
