namespace engine;

/// <summary>
/// A TrueType or OpenType font file. The window's draw target rasterises it per pixel size with the
/// glyphs the drawn texts need; headless runs only carry its name.
/// </summary>
public sealed class FontAsset : EngineObject
{
    public FontAsset(string name, byte[] data)
    {
        this.name = name;
        this.data = data;
        fileType = SniffType(data) ?? throw new InvalidDataException($"font '{name}': the data is not a TrueType or OpenType font");
        // The rasteriser trusts every offset in the file; a font it could be misled by is refused here.
        FontCheck.Check(data, name);
    }

    public byte[] data { get; }

    /// <summary>".ttf" or ".otf", as the rasteriser wants to be told.</summary>
    public string fileType { get; }

    public static FontAsset FromBytes(byte[] data, string name) => new(name, data);

    private static string? SniffType(byte[] d)
    {
        if (d.Length < 12) return null;
        var tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        return tag switch
        {
            0x00010000 or 0x74727565 => ".ttf", // version 1.0, "true"
            0x4F54544F => ".otf",               // "OTTO"
            _ => null,
        };
    }
}
