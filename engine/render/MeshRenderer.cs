using System.Numerics;

namespace engine;

/// <summary>
/// Draws a mesh at its object's transform: <see cref="mesh"/> when set, otherwise the built-in
/// <see cref="primitive"/>. Each material of <see cref="materials"/> draws the mesh once, in order,
/// so a second material lays an effect over the first; an empty list draws with a plain white
/// material. A renderer with a <see cref="lightmapIndex"/> reads its light from that slot of
/// <see cref="SceneLightmaps"/> through the mesh's second texture coordinates, scaled and offset by
/// <see cref="lightmapScaleOffset"/>. From code: <c>var r = obj.AddComponent&lt;MeshRenderer&gt;(); r.primitive = EnumPrimitive.Cube;
/// r.material = new Material("Red") { color = ColorF.red };</c>
/// </summary>
public class MeshRenderer : Component
{
    private static readonly Material[] none_ = [];

    public EnumPrimitive primitive;
    public Mesh? mesh;
    public Material?[] materials = none_;

    /// <summary>The slot of the scene's lightmaps this renderer is lit by; -1 (or a slot without a texture) is lit live.</summary>
    public int lightmapIndex = -1;

    /// <summary>Where on its lightmap the renderer lies: second texture coordinates are scaled by (x, y) and moved by (z, w).</summary>
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    /// <summary>The first material; setting it replaces the whole list with this one material.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value is null ? none_ : [value];
    }

    /// <summary>What is drawn: the mesh, else the primitive's shared mesh, else nothing.</summary>
    public virtual Mesh? drawnMesh => mesh.IsNull() ? PrimitiveMeshes.Get(primitive) : mesh;

    /// <summary>Where the drawn mesh is placed in the world.</summary>
    public virtual Matrix4x4 drawMatrix => transform.localToWorld;

    /// <summary>What an empty material list draws with; null is the plain white material.</summary>
    internal virtual Material? fallbackMaterial => null;

    /// <summary>Called once per camera before the mesh is asked for, for meshes that depend on the viewer.</summary>
    internal virtual void PrepareDraw(in CameraPass pass) { }

    /// <summary>Adds a material at the end of the list (Lua-friendly: no array to build).</summary>
    public void AddMaterial(Material material)
    {
        var list = new Material?[materials.Length + 1];
        Array.Copy(materials, list, materials.Length);
        list[^1] = material;
        materials = list;
    }

    /// <summary>
    /// Takes this very material out of the list (by identity, the last place it holds), so an effect
    /// removes its own copy whatever was added after it; false when the list does not hold it.
    /// </summary>
    public bool RemoveMaterial(Material material)
    {
        var at = -1;
        for (var i = materials.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(materials[i], material))
            {
                at = i;
                break;
            }
        }
        if (at < 0) return false;
        var list = materials.Length == 1 ? none_ : new Material?[materials.Length - 1];
        Array.Copy(materials, 0, list, 0, at);
        Array.Copy(materials, at + 1, list, at, materials.Length - at - 1);
        materials = list;
        return true;
    }

    /// <summary>Where this material stands in the list, or -1.</summary>
    public int IndexOfMaterial(Material material)
    {
        for (var i = 0; i < materials.Length; i++)
            if (ReferenceEquals(materials[i], material)) return i;
        return -1;
    }
}
