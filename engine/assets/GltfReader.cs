/*
 * Loads triangle geometry from glTF data into a Mesh supplied by the caller. The text and binary
 * entry points differ only in where the JSON and the optional binary chunk come from, and both end
 * in one routine that parses the JSON and reports malformed content as a FormatException naming
 * the mesh. The mesh walk decodes the buffers first, then reads vertex attributes and indices
 * through accessors, whose extent is checked against the buffer before any element is read.
 * Nothing is kept between calls, and the target gets its geometry in one call at the end, so a
 * failed read leaves it unchanged.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace engine;

/// <summary>
/// Reads the first mesh of a glTF 2.0 file: ".gltf" JSON with its buffers embedded as base64 data
/// URIs, or ".glb" with the binary chunk. Every triangle primitive of that mesh is merged into one
/// geometry (positions, normals, first texture coordinates, indices); node transforms, materials,
/// skins and animations are not read.
/// </summary>
internal static class GltfReader
{
    /// <summary>
    /// Compared with little-endian reads, so the lowest byte comes first in the file: 0x67 is the
    /// 'g'.
    /// </summary>
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint ChunkJson = 0x4E4F534A;
    private const uint ChunkBin = 0x004E4942;

    /// <summary>
    /// With no binary chunk to fall back on, a buffer without a URI makes the read fail.
    /// </summary>
    public static void ReadText(byte[] bytes, Mesh into) => Read(bytes, null, into);

    public static void ReadBinary(byte[] bytes, Mesh into)
    {
        // 20 bytes are the 12-byte file header plus one 8-byte chunk header; testing the length
        // first keeps the header reads below inside the array.
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic)
            throw Fail(into, "not a binary glTF file");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (version != 2) throw Fail(into, $"glTF version {version} is not supported (only 2)");
        // The declared length is capped at the real one, and bytes after the declared end are
        // ignored. Taking the minimum as unsigned keeps the cast from going negative.
        var length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)), (uint)bytes.Length);
        byte[]? json = null;
        byte[]? bin = null;
        var at = 12;
        while (at + 8 <= length)
        {
            var chunkLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            var type = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            at += 8;
            // A chunk length of 2^31 or more turns negative in the cast above, which the first
            // test catches.
            if (chunkLength < 0 || at + chunkLength > length) throw Fail(into, "a chunk runs past the end of the file");
            // The first chunk of each kind wins; later duplicates and unknown chunk types are
            // stepped over.
            if (type == ChunkJson && json is null) json = bytes.AsSpan(at, chunkLength).ToArray();
            else if (type == ChunkBin && bin is null) bin = bytes.AsSpan(at, chunkLength).ToArray();
            // Chunks start on 4-byte boundaries, so the length is rounded up: 13 moves on by 16,
            // while 16 stays 16.
            at += (chunkLength + 3) & ~3;
        }
        if (json is null) throw Fail(into, "the file has no JSON chunk");
        Read(json, bin, into);
    }

    private static void Read(byte[] json, byte[]? glbBuffer, Mesh into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"mesh '{into.name}': glTF JSON is not valid: {e.Message}", e);
        }
        // The JSON elements are only valid until the document is disposed, so the whole mesh is
        // read inside this block.
        using (doc)
        {
            // Missing properties, values of the wrong JSON kind and bad array positions surface as
            // the exception types caught here. The FormatExceptions made by Fail are not among
            // them and pass through with their own message.
            try
            {
                ReadMesh(doc.RootElement, glbBuffer, into);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                throw Fail(into, $"the file is not a well-formed glTF mesh ({e.Message})", e);
            }
        }
    }

    private static void ReadMesh(JsonElement root, byte[]? glbBuffer, Mesh into)
    {
        if (!root.TryGetProperty("meshes", out var meshes) || meshes.GetArrayLength() == 0) throw Fail(into, "the file has no mesh");
        var buffers = new List<byte[]>();
        if (root.TryGetProperty("buffers", out var bufferList))
        {
            var i = 0;
            foreach (var b in bufferList.EnumerateArray())
            {
                // Only the first buffer may stand for the binary chunk; a later one without a URI
                // is an error.
                buffers.Add(LoadBuffer(b, i == 0 ? glbBuffer : null, into));
                i++;
            }
        }
        // The three vertex lists grow in step, with zeros filling in for missing attributes, so
        // one index addresses the same vertex in each.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var allNormals = true;
        foreach (var prim in meshes[0].GetProperty("primitives").EnumerateArray())
        {
            // A primitive without a mode is a triangle list, which is mode 4.
            var mode = prim.TryGetProperty("mode", out var m) ? m.GetInt32() : 4;
            if (mode != 4) continue; // points and lines have no surface to draw
            var attrs = prim.GetProperty("attributes");
            // Taken before this primitive's vertices are added, this is the shift for its indices:
            // after a first primitive of 24 vertices, index 0 of the second becomes 24.
            var basis = positions.Count;
            var pos = ReadFloats(root, buffers, attrs.GetProperty("POSITION").GetInt32(), 3, into);
            var count = pos.Length / 3;
            for (var v = 0; v < count; v++) positions.Add(new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]));
            if (attrs.TryGetProperty("NORMAL", out var na))
            {
                var n = ReadFloats(root, buffers, na.GetInt32(), 3, into);
                if (n.Length != pos.Length) throw Fail(into, "NORMAL and POSITION counts differ");
                for (var v = 0; v < count; v++) normals.Add(new Vector3(n[v * 3], n[v * 3 + 1], n[v * 3 + 2]));
            }
            else
            {
                // One primitive without normals is enough for the whole mesh to be handed over
                // without any; the zeros only keep the lists aligned.
                allNormals = false;
                for (var v = 0; v < count; v++) normals.Add(Vector3.Zero);
            }
            if (attrs.TryGetProperty("TEXCOORD_0", out var ta))
            {
                var t = ReadFloats(root, buffers, ta.GetInt32(), 2, into);
                if (t.Length / 2 != count) throw Fail(into, "TEXCOORD_0 and POSITION counts differ");
                for (var v = 0; v < count; v++) uvs.Add(new Vector2(t[v * 2], t[v * 2 + 1]));
            }
            else
            {
                for (var v = 0; v < count; v++) uvs.Add(Vector2.Zero);
            }
            if (prim.TryGetProperty("indices", out var ia))
            {
                foreach (var i in ReadIndices(root, buffers, ia.GetInt32(), into))
                {
                    // Checked before the shift, since a too large index could otherwise land on a
                    // vertex of another primitive.
                    if ((uint)i >= (uint)count) throw Fail(into, $"index {i} is outside the primitive's {count} vertices");
                    indices.Add(basis + i);
                }
            }
            else
            {
                // Without indices the vertices are used in stored order, each three forming a
                // triangle.
                for (var v = 0; v < count; v++) indices.Add(basis + v);
            }
        }
        if (indices.Count == 0) throw Fail(into, "the first mesh has no triangles");
        if (indices.Count % 3 != 0) throw Fail(into, $"{indices.Count} indices do not make whole triangles");
        into.SetGeometry(positions.ToArray(), indices.ToArray(), allNormals ? normals.ToArray() : null, uvs.ToArray());
    }

    private static byte[] LoadBuffer(JsonElement b, byte[]? glbBuffer, Mesh into)
    {
        if (!b.TryGetProperty("uri", out var uriProp))
            return glbBuffer ?? throw Fail(into, "a buffer has neither a URI nor a binary chunk");
        var uri = uriProp.GetString() ?? "";
        if (!uri.StartsWith("data:", StringComparison.Ordinal))
            throw Fail(into, $"external buffer '{uri}' is not supported; embed it as base64 or use .glb");
        var comma = uri.IndexOf(',');
        // Only the ending of the part before the comma matters; the media type is not looked at.
        if (comma < 0 || !uri.AsSpan(0, comma).EndsWith(";base64")) throw Fail(into, "a data URI buffer must be base64");
        try
        {
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        catch (FormatException e)
        {
            throw Fail(into, "a buffer's base64 data is damaged", e);
        }
    }

    // An accessor's bytes: buffer view, offsets and stride applied; returns (data, start, stride, count).
    private static (byte[] data, int start, int stride, int count, int componentType) Locate(JsonElement root, List<byte[]> buffers, int accessor, int elementSize, Mesh into)
    {
        // An out-of-range accessor number throws here, and Read turns that into a FormatException.
        var acc = root.GetProperty("accessors")[accessor];
        if (acc.TryGetProperty("sparse", out _)) throw Fail(into, $"accessor {accessor} is sparse, which is not supported");
        var count = acc.GetProperty("count").GetInt32();
        var componentType = acc.GetProperty("componentType").GetInt32();
        var viewIndex = acc.TryGetProperty("bufferView", out var bv) ? bv.GetInt32() : throw Fail(into, $"accessor {accessor} has no buffer view");
        var view = root.GetProperty("bufferViews")[viewIndex];
        var bufferIndex = view.GetProperty("buffer").GetInt32();
        if (bufferIndex >= buffers.Count) throw Fail(into, $"buffer view {viewIndex} names buffer {bufferIndex}, which does not exist");
        var data = buffers[bufferIndex];
        // Both offsets are optional and add up: a view at 100 with an accessor at 24 starts at
        // byte 124.
        var start = (view.TryGetProperty("byteOffset", out var vo) ? vo.GetInt32() : 0) + (acc.TryGetProperty("byteOffset", out var ao) ? ao.GetInt32() : 0);
        // Without a stride the elements are tightly packed.
        var stride = view.TryGetProperty("byteStride", out var s) ? s.GetInt32() : elementSize;
        var viewEnd = (view.TryGetProperty("byteOffset", out var vo2) ? vo2.GetInt32() : 0) + view.GetProperty("byteLength").GetInt32();
        // The last element needs only its own size, not a full stride: 3 elements of 12 bytes at
        // stride 16 take 2 * 16 + 12 = 44 bytes. The long keeps the product from overflowing, and
        // an empty accessor skips this test.
        if (count < 0 || viewEnd > data.Length || (count > 0 && start + (long)(count - 1) * stride + elementSize > viewEnd))
            throw Fail(into, $"accessor {accessor} reaches past the end of its buffer");
        return (data, start, stride, count, componentType);
    }

    private static float[] ReadFloats(JsonElement root, List<byte[]> buffers, int accessor, int components, Mesh into)
    {
        // The extent is checked for 4-byte components, which holds once the type test below has
        // confirmed floats.
        var (data, start, stride, count, type) = Locate(root, buffers, accessor, components * 4, into);
        if (type != 5126) throw Fail(into, $"accessor {accessor} must hold floats (component type {type})");
        var result = new float[count * components];
        for (var i = 0; i < count; i++)
            for (var c = 0; c < components; c++)
                result[i * components + c] = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(start + i * stride + c * 4));
        return result;
    }

    private static int[] ReadIndices(JsonElement root, List<byte[]> buffers, int accessor, Mesh into)
    {
        // The component type is needed before Locate, because it decides the element size used for
        // the bounds check and the default stride.
        var type = root.GetProperty("accessors")[accessor].GetProperty("componentType").GetInt32();
        var size = type switch
        {
            5121 => 1,
            5123 => 2,
            5125 => 4,
            _ => throw Fail(into, $"indices of component type {type} are not supported"),
        };
        var (data, start, stride, count, _) = Locate(root, buffers, accessor, size, into);
        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            var at = start + i * stride;
            // 32-bit indices above int.MaxValue are clamped rather than wrapped negative; the
            // clamped value still fails the vertex range check in ReadMesh.
            result[i] = size switch
            {
                1 => data[at],
                2 => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)),
                _ => (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)), int.MaxValue),
            };
        }
        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    private static FormatException Fail(Mesh mesh, string why, Exception? inner = null) => new($"mesh '{mesh.name}': glTF: {why}", inner);
}
