/*
 * Feeds small glTF models to ModelReader and measures the result: vertices in world space, draw
 * calls of a headless host, material values, and joint poses at chosen clip times. ModelFixtures
 * supplies the files, and many tests alter the JSON text in memory before it is read. Those edits
 * use plain string replacement, so the searched text must match the model file exactly, or the
 * model is read unaltered. Most checks run on an instantiated copy of the template, which tests
 * the copying as well.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>glTF models read whole: node transforms, every mesh, materials and textures, skins, clips, external buffers and refusals.</summary>
public class ModelReaderTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 400, screenHeight = 300 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Checked after each test, so even the refused files must fail by exception alone, without
        // logging.
        log.AssertClean();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The tolerance limits the length of the difference vector, not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the mesh as drawn, so for a skinned renderer Skin must have run after the last pose
    /// change.
    /// </summary>
    private static Vector3 World(MeshRenderer r, int vertex) => Vector3.Transform(r.drawnMesh!.positions[vertex], r.transform.localToWorld);

    // BoxTextured turns its root node a quarter turn about X with a matrix; the second row says the same in TRS with a 0.01 scale.
    [Fact]
    public void SecondTextureCoordinatesComeWithTheMesh()
    {
        // The box's own coordinates, named again as its second set: where a lightmap would be read.
        var mesh = ModelFixtures.Read("BoxTextured", "BoxTextured.gltf",
            json => json.Replace("\"TEXCOORD_0\": 3}", "\"TEXCOORD_0\": 3, \"TEXCOORD_1\": 3}")).meshes[0];
        // Both coordinate sets point at the same accessor, number 3, so they must come out equal.
        Assert.Equal(mesh.uvs, mesh.uvs2);
        Assert.Empty(mesh.tangents);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.01f)]
    public void TheRootNodesRotationAndScaleReachEveryVertex(bool trs, float scale)
    {
        // The quaternion (-0.7071, 0, 0, 0.7071) is a turn of -90 degrees about X, the same as the
        // matrix it replaces. Only the scale of 0.01 differs between the two rows.
        Func<string, string>? edit = trs
            ? json => json.Replace("\"matrix\": [1.0, 0.0, 0.0, 0.0, 0.0, 0.0, -1.0, 0.0, 0.0, 1.0, 0.0, 0.0, 0.0, 0.0, 0.0, 1.0]",
                "\"rotation\": [-0.70710678, 0.0, 0.0, 0.70710678], \"scale\": [0.01, 0.01, 0.01]")
            : null;
        var template = ModelFixtures.Read("BoxTextured", "BoxTextured.gltf", edit).template;
        var copy = SceneObject.Instantiate(template);

        Assert.Equal("BoxTextured", copy.name);
        var rootNode = copy.Find("Node0")!;
        // A node given as a matrix must be split into its parts: the scale comes out as 1 there,
        // and as 0.01 in the other row.
        Near(new Vector3(scale), rootNode.transform.localScale);
        var renderer = copy.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(renderer.sceneObject, copy.Find("Node0/Node2"));
        var mesh = renderer.drawnMesh!;
        // A box has four vertices for each of its six faces, so that each face has its own
        // normals, and two triangles a face.
        Assert.Equal((24, 12), (mesh.vertexCount, mesh.triangleCount));
        // A quarter turn about X takes (x, y, z) to (x, z, -y).
        for (var v = 0; v < mesh.vertexCount; v++)
        {
            // The mesh keeps the file's positions and the node transform does the turning. With
            // scale 1, (1, 2, 3) ends up at (1, 3, -2).
            var p = mesh.positions[v];
            Near(new Vector3(p.X, p.Z, -p.Y) * scale, World(renderer, v));
        }
    }

    [Fact]
    public void TwoMeshesOfTwoNodesAreBothDrawnWithTheirOwnMaterials()
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        // The camera is placed so that it looks at the model; without a view of it there would be
        // no mesh draw calls to inspect.
        cam.transform.position = new Vector3(0, 1, 6);
        SceneObject.Instantiate(ModelFixtures.Template("BoxAnimated", "BoxAnimated.gltf"));

        host.Step();
        var meshes = host.drawCalls.Where(c => c.kind == EnumDrawKind.Mesh).Select(c => (c.source, c.mesh, c.material, c.color.ToString())).ToList();

        // Base colour factors are linear; the engine's colours are as displayed (0.8 linear shows as 0.906, E7).
        Assert.Equal(
            [
                ("Node2", "inner_box", "inner", "#E7ADE7FF"),
                ("Node3", "outer_box", "outer", "#95C1E7FF"),
            ],
            meshes.OrderBy(m => m.mesh).ToList());
    }

    [Fact]
    public void ATexturedCubeCarriesItsTextureAndTextureCoordinates()
    {
        var import = ModelFixtures.Read("BoxTextured", "BoxTextured.gltf");
        var renderer = import.template.GetComponentInChildren<MeshRenderer>()!;
        var texture = renderer.material!.mainTexture!;

        // The material must use the very texture object that the import lists, not a second
        // decoded copy.
        Assert.Same(import.textures.Single(), texture);
        Assert.Equal((211, 211), (texture.width, texture.height));
        // Takes the largest u and v separately. A u of 6 shows that coordinates beyond 1 are kept,
        // neither clamped nor wrapped.
        Assert.Equal(new Vector2(6, 1), renderer.drawnMesh!.uvs.Aggregate(Vector2.Max));
        Assert.Equal("#FFFFFFFF", renderer.material.color.ToString());
        // The file's material names only a texture, so the glTF defaults apply: white, metallic 1
        // and roughness 1. Metallic is compared after subtracting 1, hence the 0.
        Assert.Equal((0f, 1f), (renderer.material.GetFloat("_Metallic") - 1, renderer.material.GetFloat("_Roughness")));
    }

    // The alpha mode decides how a material is drawn: opaque ignores the factor's alpha, blend sorts it with the transparent meshes, mask cuts.
    [Theory]
    [InlineData("\"alphaMode\": \"OPAQUE\"", false, 0f, 1f, false)]
    [InlineData("\"alphaMode\": \"BLEND\", \"doubleSided\": true", true, 0f, 0.5f, true)]
    [InlineData("\"alphaMode\": \"MASK\", \"alphaCutoff\": 0.3", false, 0.3f, 0.5f, false)]
    public void AlphaModesAndDoubleSidedMaterialsAreKept(string properties, bool transparent, float cutoff, float alpha, bool doubleSided)
    {
        // The whole material list is replaced, giving each row a base colour alpha of 0.5. OPAQUE
        // must turn that into 1, while BLEND and MASK keep it. Doubled braces stand for single
        // ones in the interpolated string.
        var template = ModelFixtures.Read("BoxTextured", "BoxTextured.gltf", json => json.Replace(
            "\"materials\": [{\"pbrMetallicRoughness\": {\"baseColorTexture\": {\"index\": 0}}}]",
            $"\"materials\": [{{\"pbrMetallicRoughness\": {{\"baseColorTexture\": {{\"index\": 0}}, \"baseColorFactor\": [1, 1, 1, 0.5]}}, {properties}}}]")).template;
        var material = template.GetComponentInChildren<MeshRenderer>()!.material!;

        Assert.Equal((transparent, cutoff, alpha, doubleSided), (material.transparent, material.alphaCutoff, material.color.a, material.doubleSided));
    }

    /// <summary>
    /// Both folders must give the same numbers; the external one takes its geometry from
    /// skinGeometry.bin beside the model.
    /// </summary>
    [Theory]
    [InlineData("SimpleSkin")]
    [InlineData("SimpleSkinExternal")]
    public void ASkinnedStripKeepsItsBindPoseAndBendsWithItsJoint(string folder)
    {
        var copy = SceneObject.Instantiate(ModelFixtures.Template(folder, "SimpleSkin.gltf"));
        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var animator = copy.GetComponent<ClipAnimator>()!;
        var bind = skin.mesh!.positions;

        // Before a clip has moved the joints, skinning must give back the bind pose: each joint's
        // transform cancels its inverse bind matrix.
        skin.Skin();
        for (var v = 0; v < bind.Length; v++) Near(bind[v], World(skin, v));

        // At one second the second joint has turned a quarter about Z; the top of the strip lies to the left.
        Assert.True(animator.Play("Animation0"));
        // Sampling moves the joints at once, without a frame step. Skin has to follow it, because
        // it bends the mesh from the joints' current transforms.
        animator.Sample(1f);
        skin.Skin();
        var joint = copy.Find("Node1/Node2")!.transform;
        Near(new Vector3(0, 1, 0), joint.position);
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, joint.rotation), 1e-3f);
        // This vertex follows the second joint alone. From (-0.5, 2, 0) it lies at (-0.5, 1) from
        // the joint at (0, 1, 0); a quarter turn makes that (-1, -0.5), which gives (-1, 0.5, 0).
        Near(new Vector3(-1, 0.5f, 0), World(skin, 8), 1e-3f);
        Near(new Vector3(-1, 1.5f, 0), World(skin, 9), 1e-3f);
        // Here both joints pull. From (0.5, 1.5, 0) the second joint alone would give x = -0.5 and
        // the first leaves it at 0.5; with weights 0.75 and 0.25 the result is -0.375 + 0.125 =
        // -0.25.
        Near(new Vector3(-0.25f, 1.5f, 0), World(skin, 7), 1e-3f);
        // The bottom is bound to the first joint alone and does not move.
        Near(bind[0], World(skin, 0));
        Near(bind[1], World(skin, 1));
    }

    [Fact]
    public void TheAnimatorPlaysAModelClipByNameAtKnownTimes()
    {
        var copy = SceneObject.Instantiate(ModelFixtures.Template("BoxAnimated", "BoxAnimated.gltf"));
        var animator = copy.GetComponent<ClipAnimator>()!;
        var lift = copy.Find("Node0")!.transform;
        var spin = copy.Find("Node0/Node1/Node2")!.transform;
        Assert.Equal(["Animation0", "Animation1"], animator.clipSet!.clips.Select(c => c.name));
        Assert.Equal(3.70833f, animator.clipSet.Find("Animation1")!.length, 4);

        Assert.True(animator.Play("Animation1"));
        // Two steps of 0.3125 s reach 0.625, where the lift is at half of its 2.52. Four more
        // reach 1.875, where it stands at full height.
        host.frameDelta = 0.3125;
        host.Step(2);
        Assert.Equal(0.625f, animator.time, 4);
        Near(new Vector3(0, 1.26f, 0), lift.localPosition);
        host.Step(4);
        Near(new Vector3(0, 2.52f, 0), lift.localPosition);

        // The spin waits still until 1.25 s, then turns half about X by 2.5 s.
        animator.Play("Animation0");
        // Playing the other clip starts again from 0, so this is 0.625 s, before the turn begins.
        host.Step(2);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, spin.localRotation));
        // At 1.875 s the turn is half done: 90 degrees, which leaves no Y in the turned axis. One
        // more step reaches 2.1875 s, three quarters of the way: 135 degrees, whose cosine is
        // -√0.5.
        host.Step(4);
        Assert.Equal(0, Vector3.Transform(Vector3.UnitY, spin.localRotation).Y, 3);
        host.Step();
        Assert.Equal(-MathF.Sqrt(0.5f), Vector3.Transform(Vector3.UnitY, spin.localRotation).Y, 3);
    }

    [Theory]
    [InlineData("missing", "model 'Models/SimpleSkin.gltf': external file 'skinGeometry.bin' is missing (it must sit beside the model)")]
    [InlineData("outside", "model 'Models/SimpleSkin.gltf': external file '../SimpleSkin/skinGeometry.bin' must be a file name beside the model")]
    [InlineData("draco", "model 'Models/SimpleSkin.gltf': it requires the extension 'KHR_draco_mesh_compression', which the engine does not support (export the model without mesh compression)")]
    [InlineData("short", "model 'Models/SimpleSkin.gltf': ")]
    [InlineData("json", "model 'Models/SimpleSkin.gltf': the glTF JSON is not valid: ")]
    public void UnusableFilesSayWhichFileAndWhy(string fault, string message)
    {
        // Each fault is one edit of the JSON: a path that leaves the folder, a required extension,
        // a buffer length ten times too large, or a text cut after 200 characters. The missing
        // file needs no edit and is handled below.
        Func<string, string>? edit = fault switch
        {
            "outside" => json => json.Replace("\"skinGeometry.bin\"", "\"../SimpleSkin/skinGeometry.bin\""),
            "draco" => json => json.Replace("\"scene\" : 0,", "\"scene\" : 0, \"extensionsUsed\": [\"KHR_draco_mesh_compression\"], \"extensionsRequired\": [\"KHR_draco_mesh_compression\"],"),
            "short" => json => json.Replace("\"byteLength\" : 168", "\"byteLength\" : 1680"),
            "json" => json => json[..200],
            _ => null,
        };
        // The model itself is intact here, but its sibling lookup answers null, as it would if the
        // .bin were not there.
        var source = fault == "missing"
            ? new AssetSource("Models/SimpleSkin.gltf", () => File.ReadAllBytes(Path.Combine(ModelFixtures.Folder("SimpleSkinExternal"), "SimpleSkin.gltf")), _ => null)
            : ModelFixtures.Source("SimpleSkinExternal", "SimpleSkin.gltf", edit);
        var e = Assert.Throws<FormatException>(() => ModelReader.Read(source));
        // Only the start is compared, since the last two rows leave the end of the message open.
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("Models/BoxTextured.gltf", typeof(SceneObject))]
    [InlineData("Models/BoxTextured.gltf", typeof(Mesh))]
    public void ModelFilesAreTemplatesOrTheirFirstMesh(string path, Type type)
    {
        var dir = ModelFixtures.Folder("BoxTextured");
        // One file is decoded as either kind, by the type asked for. The sibling lookup answers
        // null, so the decoding has to manage without other files.
        var asset = AssetKinds.Decode(new AssetSource(path, () => File.ReadAllBytes(Path.Combine(dir, "BoxTextured.gltf")), _ => null), type);
        Assert.IsType(type, asset);
        // The template takes the file's name without its ending, while the mesh has its own name,
        // Mesh.
        Assert.Equal(type == typeof(Mesh) ? "Mesh" : "BoxTextured", asset!.name);
    }
}
