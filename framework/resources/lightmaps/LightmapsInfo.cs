using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Where one renderer of a piece was lit at authoring time: the lightmap it used (in global mode a
/// position in its loader's <see cref="LightmapsLoader.lightmapPaths"/>) and its scale and offset on it.
/// </summary>
public sealed class LightmapsInfo
{
    public MeshRenderer? renderer;

    public int index = -1;

    public Vector4 offset = new(1, 1, 0, 0);

    /// <summary>Reads the renderer's lightmap slot and scale/offset (what an authoring tool records).</summary>
    public void Save()
    {
        if (renderer.IsNull()) return;
        index = renderer!.lightmapIndex;
        offset = renderer.lightmapScaleOffset;
    }

    /// <summary>Points the renderer at a slot with the recorded scale/offset.</summary>
    public void Load(int index)
    {
        if (renderer.IsNull()) return;
        renderer!.lightmapIndex = index;
        renderer.lightmapScaleOffset = offset;
    }
}
