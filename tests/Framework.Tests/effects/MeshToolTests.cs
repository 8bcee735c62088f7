/*
 * Covers three independent mesh and material tools: ImageUVAnimator, MeshCombiner and
 * SmoothNormalToTangents. The scrolling test runs on the manual clock, while the others call the
 * tool directly and inspect the resulting mesh. A theme common to them is ownership: a tool that
 * works on its own copy must leave the shared material or primitive mesh as it was. Parts builds
 * the cube children that the combiner tests feed in.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Scrolling an image's texture, merging child meshes and smoothing normals into tangents.</summary>
public class MeshToolTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    /// <summary>
    /// The offset is set to the opposite limit and does not carry the excess over: 1.02 becomes 0,
    /// not 0.02. A value equal to a limit stays put.
    /// </summary>
    [Theory]
    [InlineData(1.02f, 0f)]
    [InlineData(-0.01f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void AnOffsetPastItsRangeJumpsToTheOtherEnd(float offset, float wrapped) =>
        Assert.Equal(wrapped, ImageUVAnimator.Wrap(offset, 0, 1));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTextureScrollsOnItsOwnCopyOrOnTheSharedMaterial(bool independent)
    {
        var shared = new Material("Water", "Unlit");
        // Configured while inactive, as a template is: the animator takes its graphic when first enabled.
        var o = new SceneObject("Waves");
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        image.material = shared;
        var animator = o.AddComponent<ImageUVAnimator>();
        animator.isIndependent = independent;
        animator.changePerSec = new Vector2(0.5f, -0.25f);
        o.SetActive(true);
        // 0.75 s in three frames: x reaches 0.5 * 0.75 = 0.375. y falls to -0.0625, jumps to 1,
        // then loses 0.0625 twice and ends at 0.875.
        runtime_.Step(3, 0.25);

        // y went below 0 at once and jumped to 1.
        var moved = new Vector2(0.375f, 0.875f);
        Assert.Equal(independent, !ReferenceEquals(shared, image.material));
        Assert.Equal(moved, image.material!.mainTextureOffset);
        Assert.Equal(independent ? Vector2.Zero : moved, shared.mainTextureOffset);
        // Held before the animator goes, because its removal must destroy a private copy but leave
        // a shared material alive.
        var used = image.material;
        SceneObject.DestroyImmediate(animator);
        Assert.Equal(independent, used.isDestroyed);
    }

    private static SceneObject Parts(params (string name, Vector3 at, Material material)[] parts)
    {
        var from = new SceneObject("Parts");
        foreach (var (name, at, material) in parts)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(from.transform);
            child.transform.position = at;
            var r = child.AddComponent<MeshRenderer>();
            r.primitive = EnumPrimitive.Cube;
            r.material = material;
        }
        return from;
    }

    [Fact]
    public void ChildMeshesOfOneMaterialBecomeOneMeshAtTheirPlaces()
    {
        var stone = new Material("Stone");
        // B has a separate Material object copied from stone, so comparing materials by reference
        // would wrongly refuse this pair.
        var from = Parts(("A", new Vector3(-2, 0, 0), stone), ("B", new Vector3(2, 0, 0), new Material(stone)));
        var to = new SceneObject("Wall");
        // Starts away from the origin because Combine must move it to zero: the merged vertices
        // hold world positions, which another offset would shift.
        to.transform.position = new Vector3(5, 5, 5);
        var combiner = new SceneObject("Combiner").AddComponent<MeshCombiner>();
        combiner.combineFrom = from;
        combiner.combineTo = to;
        combiner.Combine();

        var r = to.GetComponent<MeshRenderer>()!;
        // Two cubes of 24 vertices and 12 triangles each.
        Assert.Equal(("Parts-CombinedMesh", 48, 24), (r.mesh!.name, r.mesh.vertexCount, r.mesh.triangleCount));
        Assert.Equal("Stone", r.material!.name);
        Assert.Equal(Vector3.Zero, to.transform.position);
        // The cubes are centred at x = -2 and 2 and reach half a unit further.
        Assert.Equal(-2.5f, r.mesh.boundsMin.X);
        Assert.Equal(2.5f, r.mesh.boundsMax.X);
        log_.AssertClean();
    }

    [Fact]
    public void NothingToCombineOrTwoMaterialsSayWhyAndChangeNothing()
    {
        // The logger is static, so the finally block puts a console logger back for whatever runs
        // next.
        LogSystem.logger = new EngineLogger();
        try
        {
            var combiner = new SceneObject("Combiner").AddComponent<MeshCombiner>();
            combiner.combineTo = new SceneObject("Wall");
            combiner.combineFrom = new SceneObject("Empty");
            combiner.Combine();
            Assert.Equal(new[] { "[Error]:combine from object have no child" }, log_.errors);
            Assert.Null(combiner.combineTo.GetComponent<MeshRenderer>());

            log_.Clear();
            // Stone is used twice but must be listed once in the message.
            combiner.combineFrom = Parts(("A", Vector3.Zero, new Material("Stone")), ("B", Vector3.One, new Material("Moss")), ("C", Vector3.One, new Material("Stone")));
            combiner.Combine();
            Assert.Equal(new[] { "can't combine mesh use more than on material. now detect Stone,Moss" }, log_.errors);
            // Here the target already has a renderer, unlike after the empty case, but it has been
            // given no mesh.
            Assert.Null(combiner.combineTo.GetComponent<MeshRenderer>()!.mesh);
        }
        finally
        {
            LogSystem.logger = new ConsoleLogger();
        }
    }

    [Fact]
    public void SplitVerticesOfACubeShareTheMeanOfTheirNormals()
    {
        var r = new SceneObject("Box").AddComponent<MeshRenderer>();
        r.primitive = EnumPrimitive.Cube;
        var smooth = r.sceneObject.AddComponent<SmoothNormalToTangents>();
        smooth.DoSmooth();

        var mesh = r.mesh!;
        // The primitive mesh is shared, so the tangents must go to a mesh of the renderer's own.
        Assert.Empty(PrimitiveMeshes.Get(EnumPrimitive.Cube)!.tangents);
        Assert.Equal(24, mesh.tangents.Length);
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            // The mean is not normalised: at a corner it is (1/3, 1/3, 1/3) up to sign, about 0.58
            // long, with w at 0.
            var p = mesh.positions[i];
            // Three faces meet at each corner: the mean of their normals, a third of the way along each axis.
            var expected = new Vector4(MathF.Sign(p.X) / 3f, MathF.Sign(p.Y) / 3f, MathF.Sign(p.Z) / 3f, 0);
            Assert.True(Vector4.Distance(expected, mesh.tangents[i]) < 1e-6f, $"vertex {i} at {p}: {mesh.tangents[i]}");
        }
    }
}
