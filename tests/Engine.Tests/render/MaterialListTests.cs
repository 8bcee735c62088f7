/*
 * Checks that copied materials are independent of their source, and that renderers treat their
 * materials as an ordered list of instances. The first two tests work on the objects directly; the
 * last steps the host to see that each listed material yields its own draw of the skinned mesh.
 * Identity matters throughout, because several materials may share a name and shader.
 */
using System.Numerics;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Material copies and the material lists of mesh and skinned renderers, as effects use them.</summary>
public class MaterialListTests : IDisposable
{
    private readonly HeadlessHost host = new() { screenWidth = 320, screenHeight = 240 };
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void ACopyKeepsEveryValueAndChangesAloneAfterwards()
    {
        var shared = new Material("Rim", "Unlit") { color = ColorF.red, transparent = true, mainTextureOffset = new Vector2(0.25f, 0.5f) };
        shared.SetColor("_MainColor", ColorF.green);
        shared.SetFloat("_xiosan", 0.5f);
        var copy = new Material(shared);
        // Values set through properties and those set by name, such as "_MainColor", are both
        // compared, since a copy must carry the two kinds.
        Assert.Equal((shared.name, shared.shader, ColorF.red, true, new Vector2(0.25f, 0.5f), ColorF.green, 0.5f),
            (copy.name, copy.shader, copy.color, copy.transparent, copy.mainTextureOffset, copy.GetColor("_MainColor"), copy.GetFloat("_xiosan")));

        // Every change, and finally the destruction, is made to the copy alone; the source is then
        // read to show that none of it got through.
        copy.SetColor("_MainColor", ColorF.blue);
        copy.SetFloat("_xiosan", 0f);
        copy.mainTextureOffset = Vector2.Zero;
        SceneObject.Destroy(copy);
        Assert.True(copy.isDestroyed);
        Assert.Equal((ColorF.green, 0.5f, new Vector2(0.25f, 0.5f), false), (shared.GetColor("_MainColor"), shared.GetFloat("_xiosan"), shared.mainTextureOffset, shared.isDestroyed));
    }

    [Theory]
    [InlineData(typeof(MeshRenderer))]
    [InlineData(typeof(SkinnedMeshRenderer))]
    public void RemovingAMaterialTakesThatVeryInstanceWhereverItStands(Type kind)
    {
        // The cast holds for both kinds because SkinnedMeshRenderer derives from MeshRenderer, so
        // one body covers the two.
        var r = (MeshRenderer)new SceneObject("Hero").AddComponent(kind);
        var body = new Material("Body");
        var overlay = new Material(new Material("Fx", "Unlit"));
        var flash = new Material(new Material("Fx", "Unlit"));
        r.material = body;
        r.AddMaterial(overlay);
        r.AddMaterial(flash);
        // Setting the single material fills position 0, and each AddMaterial appends: overlay at
        // 1, flash at 2.
        Assert.Equal(2, r.IndexOfMaterial(flash));

        // Same name, other instance: the overlay added first goes, the flash added last stays.
        Assert.True(r.RemoveMaterial(overlay));
        // Removal closes the gap and keeps the order, so flash moves from 2 to 1. Matching by name
        // could not tell overlay from flash.
        Assert.Equal(new[] { body, flash }, r.materials);
        // Removing an instance that is no longer listed returns false and must not take the
        // equally named flash.
        Assert.False(r.RemoveMaterial(overlay));
        Assert.True(r.RemoveMaterial(flash));
        Assert.True(r.RemoveMaterial(body));
        Assert.Empty(r.materials);
        Assert.Equal(-1, r.IndexOfMaterial(body));
    }

    [Fact]
    public void EveryMaterialOfASkinnedRendererDrawsItsPosedMesh()
    {
        var cam = new SceneObject("Camera").AddComponent<CameraView>();
        cam.transform.position = new Vector3(0, 0, 5);
        var obj = new SceneObject("Hero");
        var bone = new SceneObject("Bone");
        bone.transform.SetParent(obj.transform);
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        var mesh = PrimitiveMeshes.Get(EnumPrimitive.Cube)!;
        var skinned = new Mesh("Body", mesh.positions, mesh.indices, mesh.normals, mesh.uvs);
        // Each vertex has four bone indices, all zero here, and the weights (1, 0, 0, 0), so it
        // follows the single bone entirely.
        skinned.SetSkin(new ushort[skinned.vertexCount * 4], Enumerable.Repeat(new Vector4(1, 0, 0, 0), skinned.vertexCount).ToArray());
        r.mesh = skinned;
        r.bones = [bone.transform];
        r.bindPoses = [Matrix4x4.Identity];
        r.materials = [new Material("Skin"), new Material("Rim", "Unlit") { transparent = true }];

        host.Step();
        var calls = host.drawCalls.Where(c => c.source == "Hero").Select(c => $"{c.mesh} {c.material}").ToArray();
        // Both calls name the posed mesh, "Body (skinned)", and come in list order, with the
        // transparent rim after the skin.
        Assert.Equal(new[] { "Body (skinned) Skin", "Body (skinned) Rim" }, calls);
        log.AssertClean();
    }
}
