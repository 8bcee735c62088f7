using System.Numerics;

namespace engine;

/// <summary>
/// Draws a skinned mesh bent by its bones. <see cref="MeshRenderer.mesh"/> is the mesh in its bind
/// pose, with four bone indices and weights per vertex; <see cref="bones"/> are the transforms that
/// move it and <see cref="bindPoses"/> the inverse of each bone's world matrix in the bind pose.
/// Every late update (after animation) each vertex is moved on the CPU by its bones' current world
/// matrices into this renderer's own copy of the mesh, which is what is drawn; the renderer's own
/// transform only carries that copy back to where the bones put it, as glTF skins expect.
/// Skinning allocates nothing once the copy exists.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Mesh? skinned_;
    private Mesh? skinned_source_;
    private int skinned_version_ = -1;
    private Vector3[] positions_ = [];
    private Vector3[] normals_ = [];
    private Vector4[] tangents_ = [];
    private Matrix4x4[] palette_ = [];

    public Transform?[] bones = [];

    public Matrix4x4[] bindPoses = [];

    /// <summary>The posed copy once skinning has run; the bind-pose mesh before.</summary>
    public override Mesh? drawnMesh => skinned_ ?? base.drawnMesh;

    /// <summary>The posed copy (null until the first skinning pass).</summary>
    public Mesh? skinnedMesh => skinned_;

    protected override void OnLateUpdate() => Skin();

    /// <summary>Poses the copy of the mesh from the bones as they stand now.</summary>
    public void Skin()
    {
        var source = mesh;
        if (source.IsNull() || !source!.hasSkin) return;
        if (!ReferenceEquals(source, skinned_source_) || source.version != skinned_version_) Prepare(source);
        var toLocal = Matrix4x4.Invert(transform.localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        for (var b = 0; b < palette_.Length; b++)
        {
            var bone = b < bones.Length ? bones[b] : null;
            var bind = b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity;
            // Row vectors: bind pose out of the mesh, into the bone as it stands, back into this object.
            palette_[b] = bone is null ? Matrix4x4.Identity : bind * bone.localToWorld * toLocal;
        }
        var srcPos = source.positions;
        var srcNrm = source.normals;
        var idx = source.boneIndices;
        var wts = source.boneWeights;
        var boneCount = palette_.Length;
        var srcTan = source.tangents;
        var skinTangents = tangents_.Length == srcPos.Length && srcTan.Length == srcPos.Length && srcPos.Length > 0;
        for (var v = 0; v < srcPos.Length; v++)
        {
            var w = wts[v];
            var i = v * 4;
            var m = Weighted(w.X, idx[i], boneCount) + Weighted(w.Y, idx[i + 1], boneCount)
                + Weighted(w.Z, idx[i + 2], boneCount) + Weighted(w.W, idx[i + 3], boneCount);
            positions_[v] = Vector3.Transform(srcPos[v], m);
            var n = Vector3.TransformNormal(srcNrm[v], m);
            var len = n.LengthSquared();
            normals_[v] = len > 1e-20f ? n / MathF.Sqrt(len) : srcNrm[v];
            // Tangents turn with the bones but keep their length (outlines store averaged normals there).
            if (skinTangents)
            {
                var st = srcTan[v];
                var tn = Vector3.TransformNormal(new Vector3(st.X, st.Y, st.Z), m);
                var want = st.X * st.X + st.Y * st.Y + st.Z * st.Z;
                var got = tn.LengthSquared();
                if (got > 1e-20f) tn *= MathF.Sqrt(want / got);
                tangents_[v] = new Vector4(tn, st.W);
            }
        }
        skinned_!.VerticesChanged();
    }

    private Matrix4x4 Weighted(float weight, ushort bone, int boneCount) =>
        weight == 0 || bone >= boneCount ? default : palette_[bone] * weight;

    private void Prepare(Mesh source)
    {
        var count = source.vertexCount;
        positions_ = new Vector3[count];
        normals_ = new Vector3[count];
        Array.Copy(source.positions, positions_, count);
        Array.Copy(source.normals, normals_, count);
        // The copy shares the triangles and texture coordinates; only the vertices move.
        skinned_ = new Mesh(source.name + " (skinned)", positions_, source.indices, normals_, source.uvs);
        if (source.uvs2.Length > 0) skinned_.SetUVs2(source.uvs2);
        tangents_ = source.tangents.Length > 0 ? (Vector4[])source.tangents.Clone() : [];
        if (tangents_.Length > 0) skinned_.SetTangents(tangents_);
        skinned_source_ = source;
        skinned_version_ = source.version;
        var boneCount = Math.Max(bones.Length, bindPoses.Length);
        if (palette_.Length != boneCount) palette_ = new Matrix4x4[boneCount];
    }

    protected override void OnDestroy()
    {
        if (skinned_ is not null) SceneObject.DestroyImmediate(skinned_);
        skinned_ = null;
    }
}
