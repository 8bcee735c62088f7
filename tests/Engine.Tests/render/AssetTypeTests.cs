/*
 * Checks how raw bytes and JSON become textures, sprite atlases and fonts, and what is said when
 * they are refused. Input is built in memory by TestPng or as literal JSON, apart from one font
 * read from disk. Refusals are compared by message, because each message carries the asset name
 * passed to the loader, and that is how a bad file is found. The log capture is made afresh for
 * each test, as xUnit builds a new instance per test, and is disposed after it.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

public class AssetTypeTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public void Dispose() => log_.Dispose();

    [Fact]
    public void PngDecodesToRgbaRowsFromTheTop()
    {
        var png = TestPng.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(x == 2 ? 128 : 255)));
        var tex = Texture.Decode(png, "grid");
        Assert.Equal(("grid", 3, 2), (tex.name, tex.width, tex.height));
        // Pixel (2, 1) gets red 2 * 100 = 200, green 1 * 200 = 200 and alpha 128, since only
        // column 2 is translucent.
        Assert.Equal(ColorF.FromBytes(200, 200, 7, 128), tex.GetPixel(2, 1));
        Assert.Equal(ColorF.FromBytes(0, 0, 7, 255), tex.GetPixel(0, 0));
        // Four bytes per pixel in RGBA order, so bytes 4 to 7 are x = 1 of the top row: red 100,
        // green 0. A bottom-up buffer would show green 200 here.
        Assert.Equal(new byte[] { 100, 0, 7, 255 }, tex.pixels[4..8]);
        log_.AssertClean();
    }

    [Fact]
    public void DataThatIsNoImageIsRefusedByName()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode("hello"u8.ToArray(), "ui/bad"));
        Assert.Equal("texture 'ui/bad': the data is not a PNG or JPEG image", e.Message);
    }

    [Fact]
    public void ATruncatedPngIsRefusedByName()
    {
        var png = TestPng.Encode(4, 4, (_, _) => (1, 2, 3, 255));
        // Twenty bytes hold the 8-byte PNG signature, the chunk's length and type (4 + 4) and only
        // 4 of the 13 bytes that IHDR announces.
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png[..20], "cut"));
        Assert.Equal("texture 'cut' is refused: chunk 'IHDR' of 13 bytes runs past the end of the file", e.Message);
    }

    [Fact]
    public void AtlasCutsNamedSpritesFromItsTexture()
    {
        var tex = Texture.Solid("icons", 64, 32, ColorF.white);
        const string json = """
            { "texture": "icons", "sprites": [
                { "name": "coin", "x": 0, "y": 0, "w": 32, "h": 32 },
                { "name": "star", "x": 32, "y": 16, "w": 16, "h": 16, "px": 0, "py": 1 } ] }
            """;
        Assert.Equal("icons", SpriteAtlas.ReadTextureName(json, "icons"));
        var atlas = SpriteAtlas.FromJson(json, tex, "icons");
        Assert.Equal(["coin", "star"], atlas.spriteNames);
        var star = atlas.GetSprite("star")!;
        Assert.Same(tex, star.texture);
        // Pixels divided by the 64x32 texture: x 32/64, y 16/32, w 16/64, h 16/32. The y runs from
        // the top; counted from the bottom it would be 0.
        Assert.Equal(new RectF(0.5f, 0.5f, 0.25f, 0.5f), star.uv);
        Assert.Equal(new System.Numerics.Vector2(0, 1), star.pivot);
        // Names match by exact case, and an unknown name gives null instead of throwing.
        Assert.Null(atlas.GetSprite("Star"));
    }

    /// <summary>
    /// Each row breaks one rule. In the rectangle rows, 10 + 8 = 18 passes the 16-pixel edge, and a
    /// width of 0 is refused although it lies within the texture.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [] }""", "atlas 'a': \"texture\" must name the PNG")]
    [InlineData("""{ "texture": "t" }""", "atlas 'a': \"sprites\" must be an array")]
    [InlineData("""{ "texture": "t", "sprites": [{ "x": 0 }] }""", "atlas 'a': sprite 0 has no name")]
    [InlineData("""{ "texture": "t", "sprites": [{ "name": "s", "x": 0, "y": 0, "w": 8 }] }""", "atlas 'a': sprite 's' needs a number \"h\"")]
    [InlineData("""{ "texture": "t", "sprites": [{ "name": "s", "x": 10, "y": 0, "w": 8, "h": 8 }] }""", "atlas 'a': sprite 's': rectangle (10, 0, 8, 8) is not inside texture 't' (16x16)")]
    [InlineData("""{ "texture": "t", "sprites": [{ "name": "s", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "s", "x": 8, "y": 8, "w": 8, "h": 8 }] }""", "atlas 'a': sprite 's' appears twice")]
    [InlineData("""{ "texture": "t", "sprites": [{ "name": "s", "x": 0, "y": 0, "w": 0, "h": 8 }] }""", "atlas 'a': sprite 's': rectangle (0, 0, 0, 8) is not inside texture 't' (16x16)")]
    public void BadAtlasFilesSayWhatIsWrong(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => SpriteAtlas.FromJson(json, Texture.Solid("t", 16, 16, ColorF.white), "a"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void FontsAreRecognisedByTheirSignature()
    {
        var font = FontAsset.FromBytes(File.ReadAllBytes(TestFonts.sans), "DejaVuSans");
        Assert.Equal(".ttf", font.fileType);
        // A well-formed PNG is used, so the refusal rests on the content being no font, not on
        // damaged data.
        var e = Assert.Throws<InvalidDataException>(() => FontAsset.FromBytes(TestPng.Encode(1, 1, (_, _) => (0, 0, 0, 0)), "notafont"));
        Assert.Equal("font 'notafont': the data is not a TrueType or OpenType font", e.Message);
    }

    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 2)]
    [InlineData(2, 2, 1)]
    public void TexturesRefusePixelBuffersOfTheWrongSize(int w, int h, int extra)
    {
        var e = Assert.Throws<ArgumentException>(() => new Texture("t", w, h, new byte[w * h * 4 + extra]));
        // Only the start is compared because ArgumentException can append the parameter name to
        // its message. For 3x2 the buffer needs 24 bytes and gets 25.
        Assert.StartsWith($"texture 't': {w * h * 4 + extra} bytes do not hold {w}x{h} RGBA pixels", e.Message);
    }
}
