using System.Numerics;

namespace engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates (0..1, top-left origin) and indices,
/// three per triangle, counter-clockwise seen from the front; optionally a second texture-coordinate
/// set (where a baked lightmap is read) and tangents; for a skinned mesh also four bone
/// indices and weights per vertex. A mesh read from an OBJ file keeps its bytes and parses them the
/// first time its geometry is asked for, so loading a bundle never pays for geometry nobody shows;
/// glTF models are read whole by <see cref="ModelReader"/>.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] positions_ = [];
    private Vector3[] normals_ = [];
    private Vector2[] uvs_ = [];
    private Vector2[] uvs2_ = [];
    private Vector4[] tangents_ = [];
    private int[] indices_ = [];
    private ushort[] bone_indices_ = [];
    private Vector4[] bone_weights_ = [];
    private Vector3 bounds_min_;
    private Vector3 bounds_max_;
    private bool parsed_;

    public Mesh(string name, byte[] bytes, string format)
    {
        this.name = name;
        this.bytes = bytes;
        this.format = format;
    }

    /// <summary>A mesh built in code; missing normals are computed, missing texture coordinates are zero.</summary>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
        : this(name, [], "")
    {
        SetGeometry(positions, indices, normals, uvs);
    }

    /// <summary>A copy with its own vertex arrays (a tool that rewrites one object's mesh works on a copy, not the shared asset).</summary>
    public Mesh(Mesh source) : this(source.name, [], "")
    {
        SetGeometry((Vector3[])source.positions.Clone(), (int[])source.indices.Clone(), (Vector3[])source.normals.Clone(), (Vector2[])source.uvs.Clone());
        if (source.uvs2.Length > 0) SetUVs2((Vector2[])source.uvs2.Clone());
        if (source.tangents.Length > 0) SetTangents((Vector4[])source.tangents.Clone());
        if (source.hasSkin) SetSkin((ushort[])source.boneIndices.Clone(), (Vector4[])source.boneWeights.Clone());
    }

    /// <summary>The file's bytes; empty for a mesh built in code.</summary>
    public byte[] bytes { get; }

    /// <summary>The file format: "obj"; empty for a mesh built in code or read from a model.</summary>
    public string format { get; }

    public Vector3[] positions { get { EnsureGeometry(); return positions_; } }

    public Vector3[] normals { get { EnsureGeometry(); return normals_; } }

    public Vector2[] uvs { get { EnsureGeometry(); return uvs_; } }

    /// <summary>The second texture coordinates, one per vertex (lightmap coordinates); empty when the mesh has none.</summary>
    public Vector2[] uvs2 { get { EnsureGeometry(); return uvs2_; } }

    /// <summary>One tangent per vertex (xyz a direction, w its handedness); empty when the mesh has none.</summary>
    public Vector4[] tangents { get { EnsureGeometry(); return tangents_; } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] indices { get { EnsureGeometry(); return indices_; } }

    public int vertexCount => positions.Length;

    public int triangleCount => indices.Length / 3;

    /// <summary>Corners of the box around every vertex, in the mesh's own space.</summary>
    public Vector3 boundsMin { get { EnsureGeometry(); return bounds_min_; } }

    public Vector3 boundsMax { get { EnsureGeometry(); return bounds_max_; } }

    /// <summary>Four bone indices per vertex (into a skinned renderer's bones); empty when the mesh has no skin.</summary>
    public ushort[] boneIndices { get { EnsureGeometry(); return bone_indices_; } }

    /// <summary>The weights of the four bones of each vertex; empty when the mesh has no skin.</summary>
    public Vector4[] boneWeights { get { EnsureGeometry(); return bone_weights_; } }

    public bool hasSkin => boneWeights.Length > 0;

    /// <summary>Changes with every <see cref="SetGeometry"/>, so the GPU copy is rebuilt.</summary>
    public int version { get; private set; }

    /// <summary>Changes with every <see cref="SetGeometry"/> and <see cref="VerticesChanged"/>, so the GPU copy of the vertices is refreshed.</summary>
    public int vertexVersion { get; private set; }

    /// <summary>Gives each vertex four bone indices and weights (weights of a vertex should add up to 1).</summary>
    public void SetSkin(ushort[] indices, Vector4[] weights)
    {
        EnsureGeometry();
        if (indices.Length != positions_.Length * 4 || weights.Length != positions_.Length)
            throw new ArgumentException($"mesh '{name}': {indices.Length} bone indices and {weights.Length} weights for {positions_.Length} vertices (four and one per vertex)");
        bone_indices_ = indices;
        bone_weights_ = weights;
    }

    /// <summary>Gives each vertex second texture coordinates; an empty array takes them away.</summary>
    public void SetUVs2(Vector2[] uvs)
    {
        EnsureGeometry();
        if (uvs.Length != 0 && uvs.Length != positions_.Length)
            throw new ArgumentException($"mesh '{name}': {uvs.Length} second texture coordinates for {positions_.Length} vertices", nameof(uvs));
        uvs2_ = uvs;
        version++;
        vertexVersion++;
    }

    /// <summary>Gives each vertex a tangent; an empty array takes them away.</summary>
    public void SetTangents(Vector4[] tangents)
    {
        EnsureGeometry();
        if (tangents.Length != 0 && tangents.Length != positions_.Length)
            throw new ArgumentException($"mesh '{name}': {tangents.Length} tangents for {positions_.Length} vertices", nameof(tangents));
        tangents_ = tangents;
        version++;
        vertexVersion++;
    }

    /// <summary>
    /// Marks the positions and normals as rewritten in place (same vertex count and triangles): the
    /// bounds are measured again and the GPU copy of the vertices is refreshed. Allocates nothing.
    /// </summary>
    public void VerticesChanged()
    {
        MeasureBounds();
        vertexVersion++;
    }

    /// <summary>Replaces the geometry. Normals are computed (smooth, area-weighted) when not given.</summary>
    public void SetGeometry(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is outside its {positions.Length} vertices", nameof(indices));
        if (normals is not null && normals.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {positions.Length} vertices", nameof(normals));
        if (uvs is not null && uvs.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': {uvs.Length} texture coordinates for {positions.Length} vertices", nameof(uvs));
        positions_ = positions;
        indices_ = indices;
        normals_ = normals ?? ComputeNormals(positions, indices);
        uvs_ = uvs ?? new Vector2[positions.Length];
        uvs2_ = [];
        tangents_ = [];
        bone_indices_ = [];
        bone_weights_ = [];
        MeasureBounds();
        parsed_ = true;
        version++;
        vertexVersion++;
    }

    private void MeasureBounds()
    {
        var positions = positions_;
        bounds_min_ = positions.Length == 0 ? Vector3.Zero : new Vector3(float.MaxValue);
        bounds_max_ = positions.Length == 0 ? Vector3.Zero : new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            bounds_min_ = Vector3.Min(bounds_min_, p);
            bounds_max_ = Vector3.Max(bounds_max_, p);
        }
    }

    /// <summary>
    /// Reads the file's geometry if not done yet. Throws <see cref="FormatException"/> naming the mesh
    /// when the file is damaged; the next call tries again.
    /// </summary>
    public void EnsureGeometry()
    {
        if (parsed_) return;
        switch (format)
        {
            case "obj": ObjReader.Read(bytes, this); break;
            default: throw new FormatException($"mesh '{name}': unknown mesh format '{format}'");
        }
    }

    public static Mesh FromFile(byte[] bytes, string path, string name)
    {
        var dot = path.LastIndexOf('.');
        return new Mesh(name, bytes, dot < 0 ? "" : path[(dot + 1)..].ToLowerInvariant());
    }

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var n = new Vector3[positions.Length];
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Unnormalised cross product: larger triangles weigh more.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
