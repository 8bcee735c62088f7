namespace engine;

/// <summary>
/// Checks a PNG or JPEG file in managed code before the native decoder reads it. The decoder sizes
/// its buffers from the file's own header and inflates without a bound, so the header, every chunk
/// or segment length, and the image size are checked here first; a PNG's pixel data is also
/// inflated here once, bounded by what its size needs.
/// </summary>
public static class ImageCheck
{
    /// <summary>
    /// The widest and tallest image a texture may be. Every desktop GPU and current phones take
    /// textures this large (the window here reports 16384), and one RGBA copy of it is 256 MB.
    /// </summary>
    public const int MaxTextureSize = 8192;

    /// <summary>Throws <see cref="InvalidDataException"/> naming the texture and what is wrong with it; gives ".png" or ".jpg".</summary>
    public static string Check(ReadOnlyMemory<byte> data, string name)
    {
        var problem = Problem(data, out var fileType);
        if (problem is not null) throw new InvalidDataException($"texture '{name}' is refused: {problem}");
        return fileType!;
    }

    /// <summary>What is wrong with the image, or null when the native decoder may read it.</summary>
    public static string? Problem(ReadOnlyMemory<byte> data) => Problem(data, out _);

    /// <summary>".png" or ".jpg" by the file's first bytes, or null for neither.</summary>
    public static string? TypeOf(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 4 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47) return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        return null;
    }

    private static string? Problem(ReadOnlyMemory<byte> data, out string? fileType)
    {
        fileType = TypeOf(data.Span);
        return fileType switch
        {
            ".png" => PngCheck.Problem(data),
            ".jpg" => JpegCheck.Problem(data.Span),
            _ => "the data is not a PNG or JPEG image",
        };
    }

    /// <summary>The size problem of an image, or null when it may be a texture.</summary>
    internal static string? SizeProblem(long width, long height)
    {
        if (width <= 0 || height <= 0) return $"its size {width}x{height} is empty";
        if (width > MaxTextureSize || height > MaxTextureSize)
            return $"its size {width}x{height} is larger than the {MaxTextureSize}x{MaxTextureSize} a texture may be";
        return null;
    }
}
