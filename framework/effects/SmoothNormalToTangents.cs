using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Stores averaged normals in a mesh's tangents for outline shading: vertices at one position (split
/// at hard edges, each with its face's normal) all get the mean of their normals, so an outline
/// pushed out along the tangents has no gaps at the edges.
/// </summary>
public class SmoothNormalToTangents : Component
{
    /// <summary>Smooths a copy of this object's mesh and draws that instead, leaving the shared mesh alone.</summary>
    public void DoSmooth()
    {
        var r = GetComponent<MeshRenderer>();
        if (r?.drawnMesh is not { } shared) return;
        // A skinned renderer's drawn mesh is its posed copy; its own mesh is the one to replace.
        var source = r.mesh.IsNull() ? shared : r.mesh!;
        var copy = new Mesh(source);
        SmoothNormal(copy);
        r.mesh = copy;
    }

    /// <summary>Writes, as each vertex's tangent (w = 0), the mean (not renormalised) of the normals of all vertices at exactly its position.</summary>
    public static void SmoothNormal(Mesh mesh)
    {
        var positions = mesh.positions;
        var normals = mesh.normals;
        var sums = new Dictionary<Vector3, (Vector3 sum, int count)>();
        for (var i = 0; i < positions.Length; i++)
        {
            sums.TryGetValue(positions[i], out var s);
            sums[positions[i]] = (s.sum + normals[i], s.count + 1);
        }
        var tangents = new Vector4[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var (sum, count) = sums[positions[i]];
            tangents[i] = new Vector4(sum / count, 0);
        }
        mesh.SetTangents(tangents);
    }
}
