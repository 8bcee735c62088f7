using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Merges the meshes under <see cref="combineFrom"/> into one mesh drawn by <see cref="combineTo"/>,
/// each with its place in the world, so static parts of one material draw as one.
/// </summary>
public class MeshCombiner : Component
{
    public SceneObject? combineTo;
    public SceneObject? combineFrom;

    public void Combine()
    {
        if (combineFrom.IsNull() || combineTo.IsNull()) return;
        if (combineFrom!.transform.childCount == 0)
        {
            LogSystem.Error("combine from object have no child");
            return;
        }
        // The mesh is held by the renderer itself, so one renderer stands for the filter too.
        var to = combineTo!.GetComponent<MeshRenderer>() ?? combineTo.AddComponent<MeshRenderer>();
        combineTo.transform.position = Vector3.Zero;
        combineTo.transform.rotation = Quaternion.Identity;

        var renderers = combineFrom.GetComponentsInChildren<MeshRenderer>();
        var materials = new List<Material>();
        foreach (var r in renderers)
        {
            if (r == to) continue;
            foreach (var m in r.materials)
                if (!m.IsNull() && !materials.Exists(x => x.name == m!.name)) materials.Add(m!);
        }
        if (materials.Count > 1)
        {
            EngineLog.Error("can't combine mesh use more than on material. now detect " + string.Join(",", materials.Select(m => m.name)));
            return;
        }
        var parts = new List<MeshInstance>();
        foreach (var r in renderers)
        {
            if (r == to || r.drawnMesh is not { } mesh) continue;
            parts.Add(new MeshInstance(mesh, r.transform.localToWorld));
        }
        to.mesh = MeshCombine.Combine(combineFrom.name + "-CombinedMesh", parts);
        to.material = materials.Count == 1 ? materials[0] : null;
    }
}
