using System.Numerics;

namespace engine;

/// <summary>
/// Draws a line through its points as a flat strip <see cref="width"/> wide that turns to face each
/// camera. Points are in world space (or, with <see cref="useWorldSpace"/> off, in the object's own
/// space). The strip is a mesh like any other, so the renderer's materials draw it; with no material
/// it is drawn unlit in <see cref="color"/>. Rebuilding the strip allocates only when the number of points changes.
/// </summary>
public sealed class LineRenderer : MeshRenderer
{
    private Vector3[] points_ = [];
    private Mesh? strip_;
    private Vector3[] strip_positions_ = [];
    private Vector3[] strip_normals_ = [];
    private Material? own_material_;

    public float width = 0.1f;
    public ColorF color = ColorF.white;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => points_.Length;
        set
        {
            var n = Math.Max(0, value);
            if (n != points_.Length) Array.Resize(ref points_, n);
        }
    }

    public Vector3 GetPosition(int index) => points_[index];

    public void SetPosition(int index, Vector3 position) => points_[index] = position;

    /// <summary>Takes all points at once; the count follows the list.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        positionCount = positions.Count;
        for (var i = 0; i < points_.Length; i++) points_[i] = positions[i];
    }

    public void SetPositions(Vector3[] positions) => SetPositions((IReadOnlyList<Vector3>)positions);

    public override Mesh? drawnMesh => strip_;

    public override Matrix4x4 drawMatrix => useWorldSpace ? Matrix4x4.Identity : transform.localToWorld;

    internal override Material? fallbackMaterial
    {
        get
        {
            own_material_ ??= new Material(sceneObject.name + " (line)", ShaderLibrary.UnlitName) { doubleSided = true };
            own_material_.color = color;
            return own_material_;
        }
    }

    internal override void PrepareDraw(in CameraPass pass)
    {
        var eye = pass.position;
        if (!useWorldSpace && Matrix4x4.Invert(transform.localToWorld, out var toLocal)) eye = Vector3.Transform(eye, toLocal);
        Build(eye);
    }

    /// <summary>Lays the strip out to face a viewer standing at <paramref name="eye"/> (in the points' space).</summary>
    public void Build(Vector3 eye)
    {
        var n = points_.Length;
        if (n < 2)
        {
            if (strip_ is not null && strip_.vertexCount > 0) strip_.SetGeometry([], []);
            return;
        }
        if (strip_ is null || strip_positions_.Length != n * 2) Resize(n);
        var half = width * 0.5f;
        var last = Vector3.UnitX;
        for (var i = 0; i < n; i++)
        {
            var p = points_[i];
            var along = points_[Math.Min(i + 1, n - 1)] - points_[Math.Max(i - 1, 0)];
            along = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : last;
            last = along;
            var toEye = eye - p;
            toEye = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitZ;
            var side = Vector3.Cross(toEye, along);
            // Looking straight along the line: any direction across it will do.
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, along);
            side = Vector3.Normalize(side) * half;
            strip_positions_[i * 2] = p - side;
            strip_positions_[i * 2 + 1] = p + side;
            strip_normals_[i * 2] = toEye;
            strip_normals_[i * 2 + 1] = toEye;
        }
        strip_!.VerticesChanged();
    }

    private void Resize(int n)
    {
        strip_positions_ = new Vector3[n * 2];
        strip_normals_ = new Vector3[n * 2];
        var uvs = new Vector2[n * 2];
        var indices = new int[(n - 1) * 6];
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / (n - 1);
            uvs[i * 2] = new Vector2(u, 1);
            uvs[i * 2 + 1] = new Vector2(u, 0);
        }
        // Counter-clockwise seen from the viewer: (p - side) runs along the bottom edge, (p + side) the top.
        for (var i = 0; i < n - 1; i++)
        {
            var k = i * 6;
            indices[k] = i * 2;
            indices[k + 1] = i * 2 + 2;
            indices[k + 2] = i * 2 + 1;
            indices[k + 3] = i * 2 + 1;
            indices[k + 4] = i * 2 + 2;
            indices[k + 5] = i * 2 + 3;
        }
        strip_ ??= new Mesh(sceneObject.name + " (line)", Array.Empty<Vector3>(), Array.Empty<int>());
        strip_.SetGeometry(strip_positions_, indices, strip_normals_, uvs);
    }

    protected override void OnDestroy()
    {
        if (strip_ is not null) SceneObject.DestroyImmediate(strip_);
        strip_ = null;
    }
}
