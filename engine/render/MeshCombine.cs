using System.Numerics;

namespace engine;

/// <summary>Merges meshes into one, each moved by its matrix, so many static parts draw as one.</summary>
public static class MeshCombine
{
    /// <summary>
    /// One mesh holding every part's triangles, its vertices moved by the part's matrix (normals and
    /// tangents turned with it). The second texture coordinates and the tangents are kept when every
    /// part has them. Skins are not carried over.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<MeshInstance> parts)
    {
        int vertices = 0, indices = 0;
        bool allUv2 = parts.Count > 0, allTangents = parts.Count > 0;
        foreach (var part in parts)
        {
            var m = part.mesh;
            vertices += m.vertexCount;
            indices += m.indices.Length;
            allUv2 &= m.uvs2.Length > 0;
            allTangents &= m.tangents.Length > 0;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var uvs2 = allUv2 ? new Vector2[vertices] : [];
        var tangents = allTangents ? new Vector4[vertices] : [];
        var tris = new int[indices];
        int v = 0, t = 0;
        foreach (var part in parts)
        {
            var m = part.mesh;
            var matrix = part.matrix;
            // Normals go through the inverse transpose, so a stretched part keeps them square to its faces.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
            var src = m.positions;
            var srcN = m.normals;
            for (var i = 0; i < src.Length; i++)
            {
                positions[v + i] = Vector3.Transform(src[i], matrix);
                var n = Vector3.TransformNormal(srcN[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : srcN[i];
                uvs[v + i] = m.uvs[i];
                if (allUv2) uvs2[v + i] = m.uvs2[i];
                if (allTangents)
                {
                    var tg = m.tangents[i];
                    tangents[v + i] = new Vector4(Vector3.TransformNormal(new Vector3(tg.X, tg.Y, tg.Z), matrix), tg.W);
                }
            }
            foreach (var index in m.indices) tris[t++] = index + v;
            v += src.Length;
        }
        var combined = new Mesh(name, positions, tris, normals, uvs);
        if (allUv2) combined.SetUVs2(uvs2);
        if (allTangents) combined.SetTangents(tangents);
        return combined;
    }
}
