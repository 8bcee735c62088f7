/*
 * Builds small quads, merges them with MeshCombine.Combine and compares the result with values
 * worked out by hand. Each part keeps its vertices in one run, in list order, so with two
 * four-vertex quads the second part starts at vertex 4. The last test works on one mesh, where
 * SetUVs2 and SetTangents depend on the vertex count that SetGeometry last set.
 */
using System.Numerics;
using engine;
using Xunit;

namespace tests;

/// <summary>Meshes merged with their matrices, and the second texture coordinates and tangents meshes carry.</summary>
public class MeshCombineTests
{
    private static Mesh Quad(string name) => new(name,
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], [0, 1, 2, 0, 2, 3],
        uvs: [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);

    [Fact]
    public void PartsAreMovedByTheirMatricesAndTheirTrianglesFollowTheirVertices()
    {
        var a = Quad("A");
        var b = Quad("B");
        a.SetUVs2([new(0, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, 0.5f)]);
        b.SetUVs2([new(0.5f, 0.5f), new(1, 0.5f), new(1, 1), new(0.5f, 1)]);
        // Row vectors apply the left matrix first, so B turns about its own origin and then moves.
        // Its vertex (1, 0, 0) turns to (0, 0, -1) and lands on (10, 0, -1), and its normal +Z
        // becomes +X.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = MeshCombine.Combine("Both", [new MeshInstance(a, Matrix4x4.Identity), new MeshInstance(b, turn)]);

        Assert.Equal(("Both", 8, 4), (combined.name, combined.vertexCount, combined.triangleCount));
        // B's indices are its own plus the four vertices of A: 0, 2, 3 becomes 4, 6, 7.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, combined.indices);
        Assert.Equal(new Vector3(1, 0, 0), combined.positions[1]);
        AssertNear(new Vector3(10, 0, -1), combined.positions[5]);
        AssertNear(Vector3.UnitZ, combined.normals[0]);
        AssertNear(Vector3.UnitX, combined.normals[4]);
        Assert.Equal(new Vector2(1, 0.5f), combined.uvs2[5]);
        Assert.Equal(new Vector2(1, 0), combined.uvs[6]);
    }

    [Fact]
    public void SecondCoordinatesAndTangentsAreKeptOnlyWhenEveryPartHasThem()
    {
        var a = Quad("A");
        var b = Quad("B");
        a.SetUVs2(new Vector2[4]);
        a.SetTangents(Enumerable.Repeat(new Vector4(0, 0, 2, 0), 4).ToArray());
        var combined = MeshCombine.Combine("Mixed", [new MeshInstance(a, Matrix4x4.Identity), new MeshInstance(b, Matrix4x4.Identity)]);
        Assert.Empty(combined.uvs2);
        Assert.Empty(combined.tangents);

        // Only the tangents are complete now. B still has no second coordinates.
        b.SetTangents(Enumerable.Repeat(new Vector4(0, 0, 1, -1), 4).ToArray());
        var scaled = MeshCombine.Combine("Tangents", [new MeshInstance(a, Matrix4x4.CreateScale(2)), new MeshInstance(b, Matrix4x4.Identity)]);
        // Tangents turn and stretch with their part (outline widths scale with the model), keeping w.
        Assert.Equal(new Vector4(0, 0, 4, 0), scaled.tangents[0]);
        Assert.Equal(new Vector4(0, 0, 1, -1), scaled.tangents[4]);
    }

    [Fact]
    public void SecondCoordinatesAndTangentsMustMatchTheVertexCount()
    {
        var q = Quad("Q");
        Assert.Equal("mesh 'Q': 3 second texture coordinates for 4 vertices (Parameter 'uvs')",
            Assert.Throws<ArgumentException>(() => q.SetUVs2(new Vector2[3])).Message);
        Assert.Equal("mesh 'Q': 5 tangents for 4 vertices (Parameter 'tangents')",
            Assert.Throws<ArgumentException>(() => q.SetTangents(new Vector4[5])).Message);
        q.SetTangents(new Vector4[4]);
        var version = q.version;
        // Passing the mesh its own arrays still counts as new geometry: the tangents go and the
        // version rises.
        q.SetGeometry(q.positions, q.indices);
        // New geometry drops what belonged to the old vertices.
        Assert.Empty(q.tangents);
        Assert.True(q.version > version);
    }

    /// <summary>
    /// A quarter turn in floats leaves tiny remainders where zeros are expected, so turned vectors
    /// are compared by distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
