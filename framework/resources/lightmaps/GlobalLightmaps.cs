using engine;

namespace ostrum;

/// <summary>
/// The build's list of lightmap textures, loaded from the bundle "lightmaps" as "GlobalLightmaps":
/// a lightmap path is known only if <see cref="AllLightMaps"/> holds it, and its texture is the asset
/// of that name in the bundle <see cref="ABName"/>.
/// </summary>
public class GlobalLightmaps : SettingsAsset
{
    /// <summary>Where the authoring tool keeps the lightmaps it bakes.</summary>
    public string SaveLightMapDir = "Assets/Resources/";

    public string ABName = "lightmaps";

    public List<string> AllLightMaps = new();
}
