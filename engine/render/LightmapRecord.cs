namespace engine;

/// <summary>One slot of the scene's lightmaps: the texture of baked light that renderers of that slot are lit by.</summary>
public sealed class LightmapRecord
{
    public Texture? lightmapColor;

    public LightmapRecord() { }

    public LightmapRecord(Texture? color) => lightmapColor = color;
}
