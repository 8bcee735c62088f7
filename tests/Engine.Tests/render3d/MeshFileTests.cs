/*
 * Feeds OBJ text, glTF documents and index arrays made in memory to the mesh readers and checks
 * the geometry or the error that comes back. OBJ text goes through Obj to a Mesh that is parsed
 * only when its geometry is needed. For glTF, the Gltf helper builds JSON with a BUFFER
 * placeholder plus the bytes it describes, and Embedded or Binary wraps the pair into a source for
 * ModelReader.Read. The built-in shapes are checked triangle by triangle for size, winding and
 * normals.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Meshes read from OBJ and glTF files, and the built-in shapes.</summary>
public class MeshFileTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Runs after each test, so a test here also fails over what it left in the log, without
        // checking that itself.
        log.AssertClean();
        log.Dispose();
    }

    /// <summary>
    /// Returns before the text is parsed. A mistake in it surfaces only when a test reads the
    /// geometry or calls EnsureGeometry.
    /// </summary>
    private static Mesh Obj(string text) => Mesh.FromFile(Encoding.UTF8.GetBytes(text), "Models/Rock.obj", "Rock");

    [Fact]
    public void ObjFacesBecomeTrianglesSharingTheirCorners()
    {
        var mesh = Obj("""
            # a unit square and a pentagon fan written with negative indices
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 0
            vt 1 1
            vt 0 1
            vn 0 0 1
            f 1/1/1 2/2/1 3/3/1 4/4/1
            o second
            v 2 0 0
            v 3 0 0
            v 3 1 0
            v 2.5 1.5 0
            v 2 1 0
            f -5 -4 -3 -2 -1
            """);

        Assert.Equal(9, mesh.vertexCount);
        // Faces are cut into a fan from their first corner: the square gives 0, 1, 2 and 0, 2, 3.
        // In the pentagon -5 means the fifth position from the end, which becomes vertex 4, and
        // its fan is 4, 5, 6, then 4, 6, 7, then 4, 7, 8.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 4, 7, 8], mesh.indices);
        Assert.Equal(new Vector3(1, 1, 0), mesh.positions[2]);
        // OBJ's v counts from the bottom of the picture; the engine's from the top.
        Assert.Equal(new Vector2(1, 0), mesh.uvs[2]);
        Assert.Equal(new Vector2(0, 1), mesh.uvs[0]);
        Assert.Equal(Vector3.UnitZ, mesh.normals[0]);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(3, 1.5f, 0)), (mesh.boundsMin, mesh.boundsMax));
    }

    [Fact]
    public void ObjWithoutNormalsGetsNormalsFromItsFaces()
    {
        // The edges from the first corner are +Z and +X, and their cross product is +Y, the normal
        // expected at all three corners.
        var mesh = Obj("v 0 0 0\nv 0 0 1\nv 1 0 0\nf 1 2 3\n");
        Assert.All(mesh.normals, n => Assert.Equal(0, Vector3.Distance(Vector3.UnitY, n), 5));
    }

    [Fact]
    public void AFileIsReadOnlyWhenItsGeometryIsFirstNeeded()
    {
        // Position 9 does not exist, but creating the mesh and asking for its format succeed. The
        // vertex count is the first thing to need the geometry, and that read throws.
        var mesh = Obj("v 0 0 0\nf 1 1 9\n");
        Assert.Equal("obj", mesh.format);
        Assert.Equal("mesh 'Rock': OBJ line 2: position 9 does not exist (1 so far)", Assert.Throws<FormatException>(() => mesh.vertexCount).Message);
    }

    /// <summary>
    /// Lines and indices both count from 1, so index 0 is refused as no index at all. The last case
    /// names no line because the fault lies in the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("v 0 0\nf 1 1 1", "mesh 'Rock': OBJ line 1: expected a number after 'v'")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2", "mesh 'Rock': OBJ line 3: a face needs at least three vertices")]
    [InlineData("v 0 0 0\nf 1 1 x", "mesh 'Rock': OBJ line 2: 'x' is not a position index")]
    [InlineData("v 0 0 0\nf 1/2 1 1", "mesh 'Rock': OBJ line 2: texture coordinate 2 does not exist (0 so far)")]
    [InlineData("v 0 0 0\nf 0 1 1", "mesh 'Rock': OBJ line 2: '0' is not a position index")]
    [InlineData("v 0 0 0\nvn 0 1 0", "mesh 'Rock': the OBJ file has no faces")]
    public void DamagedObjFilesSayWhatAndWhere(string text, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => Obj(text).EnsureGeometry()).Message);

    // A glTF document with one node showing one mesh, whose buffer holds float positions, normals, uvs and the given indices.
    private static (string json, byte[] bin) Gltf(Vector3[] positions, int[]? indices, int indexType = 5123, bool normals = true, string extraPrimitive = "")
    {
        // The blocks follow each other as positions, normals, texture coordinates and indices, and
        // each offset is noted before its block is written. Four vertices put them at bytes 0, 48,
        // 96 and 128.
        var bin = new List<byte>();
        void Floats(IEnumerable<float> fs)
        {
            foreach (var f in fs)
            {
                var b = new byte[4];
                BinaryPrimitives.WriteSingleLittleEndian(b, f);
                bin.AddRange(b);
            }
        }
        Floats(positions.SelectMany(p => new[] { p.X, p.Y, p.Z }));
        var normalOffset = bin.Count;
        // Normals are written even when the normals argument is false. Only the attribute naming
        // them is left out, so the offsets and accessor numbers stay the same.
        Floats(positions.SelectMany(_ => new[] { 0f, 0f, 1f }));
        var uvOffset = bin.Count;
        Floats(positions.SelectMany(p => new[] { p.X, p.Y }));
        var indexOffset = bin.Count;
        foreach (var i in indices ?? [])
        {
            // The index type decides the width: four bytes for 5125, two otherwise. The loop after
            // this pads to a multiple of four, so three short indices take 8 bytes instead of 6.
            if (indexType == 5125) bin.AddRange(BitConverter.GetBytes((uint)i));
            else bin.AddRange(BitConverter.GetBytes((ushort)i));
        }
        while (bin.Count % 4 != 0) bin.Add(0);
        var n = positions.Length;
        var attributes = normals ? "\"POSITION\": 0, \"NORMAL\": 1, \"TEXCOORD_0\": 2" : "\"POSITION\": 0, \"TEXCOORD_0\": 2";
        var indexPart = indices is null ? "" : ", \"indices\": 3";
        // With two dollar signs, doubled braces insert a value and single ones are plain JSON.
        // BUFFER is replaced later by whoever wraps the document. The lower limits of 4 bytes and
        // one index keep the last view and accessor from being empty when there are no indices,
        // and the loop below adds the bytes to match.
        var json = $$"""
            {
              "asset": {"version": "2.0"},
              "scene": 0,
              "scenes": [{"nodes": [0]}],
              "nodes": [{"name": "Rock", "mesh": 0}],
              "meshes": [{"primitives": [{"attributes": {{{attributes}}}{{indexPart}}}{{extraPrimitive}}]}],
              "bufferViews": [
                {"buffer": 0, "byteOffset": 0, "byteLength": {{n * 12}}},
                {"buffer": 0, "byteOffset": {{normalOffset}}, "byteLength": {{n * 12}}},
                {"buffer": 0, "byteOffset": {{uvOffset}}, "byteLength": {{n * 8}}},
                {"buffer": 0, "byteOffset": {{indexOffset}}, "byteLength": {{Math.Max(4, bin.Count - indexOffset)}}}
              ],
              "accessors": [
                {"bufferView": 0, "componentType": 5126, "count": {{n}}, "type": "VEC3"},
                {"bufferView": 1, "componentType": 5126, "count": {{n}}, "type": "VEC3"},
                {"bufferView": 2, "componentType": 5126, "count": {{n}}, "type": "VEC2"},
                {"bufferView": 3, "componentType": {{indexType}}, "count": {{Math.Max(1, indices?.Length ?? 0)}}, "type": "SCALAR"}
              ],
              "buffers": [BUFFER]
            }
            """;
        while (bin.Count < indexOffset + 4) bin.Add(0);
        return (json, bin.ToArray());
    }

    /// <summary>
    /// The declared byteLength is that of the bytes passed in, so a shortened array gives a buffer
    /// that agrees with itself but is too small for the views.
    /// </summary>
    private static AssetSource Embedded(string json, byte[] bin) =>
        new("Rock.gltf", () => Encoding.UTF8.GetBytes(json.Replace("BUFFER", $"{{\"byteLength\": {bin.Length}, \"uri\": \"data:application/octet-stream;base64,{Convert.ToBase64String(bin)}\"}}")), _ => null);

    private static AssetSource Binary(string json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json.Replace("BUFFER", $"{{\"byteLength\": {bin.Length}}}"));
        // The JSON chunk is filled up with spaces to a multiple of four: a length of 10 gets 2,
        // and 12 gets none thanks to the outer remainder. The other chunk needs no filling, since
        // Gltf has already padded it.
        var jsonChunk = text.Concat(Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4)).ToArray();
        var file = new List<byte>();
        file.AddRange(BitConverter.GetBytes(0x46546C67u));
        file.AddRange(BitConverter.GetBytes(2u));
        // The total counts the 12 bytes of the file header and 8 bytes of length and type in front
        // of each chunk.
        file.AddRange(BitConverter.GetBytes((uint)(12 + 8 + jsonChunk.Length + 8 + bin.Length)));
        file.AddRange(BitConverter.GetBytes((uint)jsonChunk.Length));
        file.AddRange(BitConverter.GetBytes(0x4E4F534Au));
        file.AddRange(jsonChunk);
        file.AddRange(BitConverter.GetBytes((uint)bin.Length));
        file.AddRange(BitConverter.GetBytes(0x004E4942u));
        file.AddRange(bin);
        var bytes = file.ToArray();
        return new AssetSource("Rock.glb", () => bytes, _ => null);
    }

    /// <summary>
    /// Counter-clockwise seen from +Z, which agrees with the +Z normals that Gltf writes.
    /// </summary>
    private static readonly Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    [Theory]
    [InlineData(false, 5123)]
    [InlineData(true, 5125)]
    public void GltfMeshesAreReadFromEmbeddedAndBinaryBuffers(bool binary, int indexType)
    {
        var (json, bin) = Gltf(square, [0, 1, 2, 0, 2, 3], indexType);
        var mesh = ModelReader.Read(binary ? Binary(json, bin) : Embedded(json, bin)).template.Find("Rock")!.GetComponent<MeshRenderer>()!.mesh!;

        Assert.Equal(square, mesh.positions);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.indices);
        // Gltf uses x and y as texture coordinates, and they arrive unchanged. Unlike OBJ, glTF
        // already counts v from the top of the picture.
        Assert.Equal(new Vector2(1, 1), mesh.uvs[2]);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void EachTrianglePrimitiveOfAMeshGetsARendererAndPointsAndLinesAreNoted()
    {
        // The triangle again without indices, then a line primitive, which has no surface.
        var (json, bin) = Gltf(square[..3], [0, 1, 2], normals: false,
            extraPrimitive: ", {\"attributes\": {\"POSITION\": 0}}, {\"attributes\": {\"POSITION\": 0}, \"mode\": 1}");
        var import = ModelReader.Read(Embedded(json, bin));
        var renderers = import.template.GetComponentsInChildren<MeshRenderer>();

        // With several primitives the renderers sit on children of the node, whereas the single
        // primitive of the test above has its renderer on the node itself.
        Assert.Equal(["Mesh0_0", "Mesh0_1"], renderers.Select(r => r.sceneObject.name));
        Assert.All(renderers, r => Assert.Equal("Rock", r.transform.parent!.sceneObject.name));
        // Without an index accessor the vertices are taken in order, three to a triangle. The
        // missing normals are worked out from the face.
        Assert.Equal([0, 1, 2], renderers[1].mesh!.indices);
        Assert.All(renderers[1].mesh!.normals, n => Assert.Equal(0, Vector3.Distance(Vector3.UnitZ, n), 5));
        Assert.Equal(["mesh 0: primitive 2 draws LINES, which is not drawn"], import.notes);
    }

    [Theory]
    [InlineData("external", "model 'Rock.gltf': external file 'rock.bin' is missing (it must sit beside the model)")]
    [InlineData("short", "model 'Rock.gltf': ")]
    [InlineData("index", "model 'Rock.gltf': Accessor[3] memory: Value[2] is out of bounds 3.")]
    [InlineData("json", "model 'Rock.gltf': the glTF JSON is not valid: ")]
    public void DamagedGltfFilesSayWhatIsWrong(string fault, string message)
    {
        // Index 7 is beyond the three vertices, and it is the third value, hence Value[2] in the
        // message.
        var (json, bin) = Gltf(square[..3], fault == "index" ? [0, 1, 7] : [0, 1, 2]);
        var source = fault switch
        {
            "external" => new AssetSource("Rock.gltf", () => Encoding.UTF8.GetBytes(json.Replace("BUFFER", $"{{\"byteLength\": {bin.Length}, \"uri\": \"rock.bin\"}}")), _ => null),
            "short" => Embedded(json, bin[..20]),
            "json" => new AssetSource("Rock.gltf", () => "{\"meshes\": ["u8.ToArray(), _ => null),
            _ => Embedded(json, bin),
        };
        var e = Assert.Throws<FormatException>(() => ModelReader.Read(source));
        // Only the beginning is compared, because some cases fix no more than the model's name and
        // the kind of fault.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The first case is too short for a header, the second declares version 1, and the third
    /// announces a JSON chunk of 100 bytes in a file of 28.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 1, 0, 0, 0, 20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 28, 0, 0, 0, 100, 0, 0, 0, 0x4A, 0x53, 0x4F, 0x4E, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void DamagedBinaryGltfFilesAreRefusedNamingTheFile(byte[] bytes)
    {
        var e = Assert.Throws<FormatException>(() => ModelReader.Read(new AssetSource("Rock.glb", () => bytes, _ => null)));
        Assert.StartsWith("model 'Rock.glb': ", e.Message);
    }

    [Theory]
    [InlineData(EnumPrimitive.Cube)]
    [InlineData(EnumPrimitive.Sphere)]
    [InlineData(EnumPrimitive.Cylinder)]
    [InlineData(EnumPrimitive.Plane)]
    public void PrimitivesFitTheUnitBoxAndFaceOutwards(EnumPrimitive shape)
    {
        var mesh = PrimitiveMeshes.Get(shape)!;
        // Asking again returns the same mesh object, so its users share it.
        Assert.Same(mesh, PrimitiveMeshes.Get(shape));
        Assert.Equal(shape.ToString(), mesh.name);
        var half = shape == EnumPrimitive.Plane ? new Vector3(0.5f, 0, 0.5f) : new Vector3(0.5f);
        Assert.Equal(0, Vector3.Distance(-half, mesh.boundsMin), 5);
        Assert.Equal(0, Vector3.Distance(half, mesh.boundsMax), 5);
        var p = mesh.positions;
        var idx = mesh.indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. Its length is twice the triangle's area, so a collapsed triangle
            // has no direction to test.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.Length() < 1e-6f) continue; // the sphere's poles
            var centre = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3;
            // The solid shapes surround the origin, so the middle of a triangle also serves as its
            // outward direction. The plane lies at height 0, where that would be at right angles
            // to the face, so up is used instead.
            var outward = shape == EnumPrimitive.Plane ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t / 3} faces inwards (counter-clockwise is the front)");
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.normals[idx[t + k]]) > 0, $"{shape} triangle {t / 3}: a vertex normal disagrees with the face");
        }
        Assert.All(mesh.normals, n => Assert.Equal(1, n.Length(), 4));
        Assert.All(mesh.uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv} is outside 0..1"));
        Assert.Null(PrimitiveMeshes.Get(EnumPrimitive.None));
    }

    /// <summary>
    /// Three vertices allow indices 0 to 2. Meshes built in code are checked in the constructor,
    /// not at first use like those read from files.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "mesh 'Bad': 2 indices do not make whole triangles")]
    [InlineData(new[] { 0, 1, 3 }, "mesh 'Bad': index 3 is outside its 3 vertices")]
    public void CodeBuiltMeshesAreChecked(int[] indices, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("Models/Rock.obj", "obj")]
    [InlineData("Models/Rock.OBJ", "obj")]
    public void MeshFilesAreMeshAssets(string path, string format)
    {
        // The two bytes are no OBJ file, yet decoding succeeds because the geometry is not read
        // here. The format comes from the extension, whatever its case.
        var asset = AssetKinds.Decode(new AssetSource(path, () => [1, 2], _ => null), typeof(Mesh));
        var mesh = Assert.IsType<Mesh>(asset);
        Assert.Equal(("Rock", format), (mesh.name, mesh.format));
    }
}
