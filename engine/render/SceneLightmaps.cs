namespace engine;

/// <summary>
/// The lightmaps of the scene, one array for everything drawn: a renderer's
/// <see cref="MeshRenderer.lightmapIndex"/> is a slot of it. Pieces made at run time hand their baked
/// lightmaps here, so they share slots with what is already loaded. Main thread only.
/// </summary>
public static class SceneLightmaps
{
    private static LightmapRecord[] lightmaps_ = [];

    /// <summary>The slots in order; setting it replaces the whole array (the array is kept, not copied).</summary>
    public static LightmapRecord[] lightmaps
    {
        get => lightmaps_;
        set => lightmaps_ = value ?? [];
    }

    public static int count => lightmaps_.Length;

    /// <summary>The texture of a slot, or null for a slot out of range or without a texture.</summary>
    public static Texture? TextureAt(int index)
    {
        if ((uint)index >= (uint)lightmaps_.Length) return null;
        var t = lightmaps_[index]?.lightmapColor;
        return t.IsNull() ? null : t;
    }
}
