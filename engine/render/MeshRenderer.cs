namespace engine;

/// <summary>
/// Draws a mesh at its object's transform: <see cref="mesh"/> when set, otherwise the built-in
/// <see cref="primitive"/>. Each material of <see cref="materials"/> draws the mesh once, in order,
/// so a second material lays an effect over the first; an empty list draws with a plain white
/// material. From code: <c>var r = obj.AddComponent&lt;MeshRenderer&gt;(); r.primitive = EnumPrimitive.Cube;
/// r.material = new Material("Red") { color = ColorF.red };</c>
/// </summary>
public class MeshRenderer : Component
{
    private static readonly Material[] none_ = [];

    public EnumPrimitive primitive;
    public Mesh? mesh;
    public Material?[] materials = none_;

    /// <summary>The first material; setting it replaces the whole list with this one material.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value is null ? none_ : [value];
    }

    /// <summary>What is drawn: the mesh, else the primitive's shared mesh, else nothing.</summary>
    public virtual Mesh? drawnMesh => mesh.IsNull() ? PrimitiveMeshes.Get(primitive) : mesh;

    /// <summary>Adds a material at the end of the list (Lua-friendly: no array to build).</summary>
    public void AddMaterial(Material material)
    {
        var list = new Material?[materials.Length + 1];
        Array.Copy(materials, list, materials.Length);
        list[^1] = material;
        materials = list;
    }
}
