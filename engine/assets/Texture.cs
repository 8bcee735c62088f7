using Raylib_cs;

namespace engine;

/// <summary>
/// An image in memory: width, height and RGBA8 pixels, rows from the top. Decoding needs no window;
/// the window's draw target uploads it to the GPU the first time it is drawn (again after <see cref="Apply"/>).
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}': size {width}x{height} must be positive");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {pixels.Length} bytes do not hold {width}x{height} RGBA pixels", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA, 4 bytes per pixel, row by row from the top-left corner.</summary>
    public byte[] pixels { get; }

    /// <summary>Changes whenever the pixels are marked changed, so the GPU copy is refreshed.</summary>
    public int version { get; private set; }

    /// <summary>Marks the pixels as changed after writing into <see cref="pixels"/>.</summary>
    public void Apply() => version++;

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(string name, int width, int height, ColorF color)
    {
        var px = new byte[width * height * 4];
        byte r = ColorF.ToByte(color.r), g = ColorF.ToByte(color.g), b = ColorF.ToByte(color.b), a = ColorF.ToByte(color.a);
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return new Texture(name, width, height, px);
    }

    /// <summary>The pixel at (x, y), y from the top.</summary>
    public ColorF GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside texture '{name}' ({width}x{height})");
        var i = (y * width + x) * 4;
        return ColorF.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// Decodes PNG or JPEG file bytes (told apart by their signature). The native decoder trusts the
    /// file's header, so only an image <see cref="ImageCheck"/> passes reaches it. Safe on worker threads.
    /// </summary>
    public static unsafe Texture Decode(byte[] data, string name)
    {
        if (ImageCheck.TypeOf(data) is null) throw new InvalidDataException($"texture '{name}': the data is not a PNG or JPEG image");
        var fileType = ImageCheck.Check(data, name);
        RaylibLog.Install();
        var image = Raylib.LoadImageFromMemory(fileType, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"texture '{name}': the {fileType[1..].ToUpperInvariant()} image could not be decoded");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
