using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;
using static tests.JpegSegments;

namespace tests;

/// <summary>
/// Damaged copies of the game's own texture, and of JPEGs made from it, fed to the real window
/// host: each is either refused by the image check or decoded natively and drawn, and the process
/// survives both.
/// </summary>
public class ImageFuzzWindowTests(ITestOutputHelper output)
{
    private const int Mutants = 400;

    private sealed class ImageFeeder : Component
    {
        public PngChunks png = null!;
        public byte[] jpeg = null!;
        public Image image = null!;
        public int fed;
        public int refused;
        public int drawn;
        private readonly Random random_ = new(2613);

        protected override void OnUpdate()
        {
            if (fed == Mutants)
            {
                sceneObject.scene!.runtime.Quit();
                return;
            }
            var old = image.sprite?.texture;
            try
            {
                image.sprite = Sprite.FromTexture(Texture.Decode(Mutate(png, jpeg, random_, fed), "mutant " + fed));
                drawn++;
            }
            catch (InvalidDataException e)
            {
                image.sprite = null;
                if (e.Message.Contains(" is refused: ", StringComparison.Ordinal)) refused++;
            }
            // The window's draw target lets go of a destroyed texture's GPU copy.
            if (old is not null) SceneObject.Destroy(old);
            fed++;
        }
    }

    /// <summary>
    /// A copy damaged where a decoder looks: a PNG's header, pixel rows or compressed data with
    /// true checksums (as a hostile file would have), a PNG of any valid format filled with noise,
    /// bytes anywhere or a cut; a JPEG's segments or coded data, sequential or progressive.
    /// </summary>
    private static byte[] Mutate(PngChunks source, byte[] jpeg, Random random, int n)
    {
        var png = source.Copy();
        switch (n % 8)
        {
            case 0:
                Scramble(png.Body("IHDR"), random);
                return png.Write();
            case 1:
            {
                var raw = png.Raw();
                Scramble(raw, random);
                png.SetRaw(raw);
                return png.Write();
            }
            case 2: return Noise(random);
            case 3:
                Scramble(png.Body("IDAT"), random);
                return png.Write();
            case 4:
            {
                var b = png.Write();
                return random.Next(2) == 0 ? b[..random.Next(8, b.Length)] : Scrambled(b, random);
            }
            case 5:
            {
                var j = Read(jpeg);
                Scramble(j.segments[random.Next(j.segments.Count)].body, random);
                return j.Write();
            }
            case 6:
            {
                var j = Read(jpeg);
                Scramble(j.segments[j.IndexOf(SOS)].data, random);
                return j.Write();
            }
            default:
            {
                var j = Grey(random.Next(1, 200), random.Next(1, 200), components: random.Next(2) * 2 + 1, progressive: true);
                var s = j.segments[random.Next(j.segments.Count)];
                Scramble(random.Next(2) == 0 || s.data.Length == 0 ? s.body : s.data, random);
                return j.Write(end: random.Next(8) > 0);
            }
        }
    }

    private static byte[] Scrambled(byte[] b, Random random)
    {
        Scramble(b, random);
        return b;
    }

    private static void Scramble(byte[] b, Random random)
    {
        if (b.Length == 0) return;
        var changes = random.Next(1, 9);
        for (var i = 0; i < changes; i++)
        {
            var at = random.Next(b.Length);
            b[at] = random.Next(4) switch
            {
                0 => 0,
                1 => 0xFF,
                2 => (byte)(b[at] + (random.Next(2) * 2 - 1)),
                _ => (byte)random.Next(256),
            };
        }
    }

    // Colour types with their bit depths, and samples per pixel.
    private static readonly (int colour, int[] depths, int channels)[] formats =
        [(0, [1, 2, 4, 8, 16], 1), (2, [8, 16], 3), (3, [1, 2, 4, 8], 1), (4, [8, 16], 2), (6, [8, 16], 4)];

    /// <summary>A PNG of a random valid format, size and interlacing whose pixel rows are noise; palettes and transparency too.</summary>
    private static byte[] Noise(Random random)
    {
        var (colour, depths, channels) = formats[random.Next(formats.Length)];
        var depth = depths[random.Next(depths.Length)];
        int width = random.Next(1, 300), height = random.Next(1, 300), interlace = random.Next(2);
        var png = new PngChunks();
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colour, (byte)interlace);
        png.chunks.Add(("IHDR", header));
        var entries = random.Next(1, 257);
        if (colour == 3) png.chunks.Add(("PLTE", Bytes(random, 3 * entries)));
        if (random.Next(2) == 0 && colour is 0 or 2 or 3)
            png.chunks.Add(("tRNS", Bytes(random, colour switch { 0 => 2, 2 => 6, _ => random.Next(1, entries + 1) })));
        var raw = new MemoryStream();
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (var p = 0; p < (interlace == 1 ? 7 : 1); p++)
        {
            var w = interlace == 1 ? (width - x0[p] + dx[p] - 1) / dx[p] : width;
            var h = interlace == 1 ? (height - y0[p] + dy[p] - 1) / dy[p] : height;
            if (w <= 0 || h <= 0) continue;
            for (var y = 0; y < h; y++)
            {
                // Mostly the five filters, now and then one that does not exist.
                raw.WriteByte((byte)(random.Next(40) == 0 ? random.Next(5, 256) : random.Next(5)));
                raw.Write(Bytes(random, (w * channels * depth + 7) / 8));
            }
        }
        png.chunks.Add(("IDAT", PngChunks.Deflate(raw.ToArray())));
        png.chunks.Add(("IEND", []));
        return png.Write();
    }

    private static byte[] Bytes(Random random, int count)
    {
        var b = new byte[count];
        random.NextBytes(b);
        return b;
    }

    [Fact]
    public void MutatedImagesAreRefusedOrDrawnWithoutACrash()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        var png = PngChunks.Content("atlas/loadingatlas/LoadingAtlas.png");
        var jpeg = Encode(png.Write());
        ImageFeeder? feeder = null;

        var code = WindowHost.Run(new WindowHostOptions { width = 320, height = 160, maxFrames = Mutants + 20, title = "images" }, runtime =>
        {
            runtime.time.targetFrameRate = 1000;
            var canvas = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(320, 160);
            var picture = new SceneObject("Picture", rect: true);
            picture.transform.SetParent(canvas.transform);
            picture.rectTransform!.Fill();
            feeder = picture.AddComponent<ImageFeeder>();
            feeder.image = picture.AddComponent<Image>();
            feeder.png = png;
            feeder.jpeg = jpeg;
        });

        Assert.Equal(0, code);
        output.WriteLine($"{feeder!.refused} refused, {feeder.drawn} drawn, {feeder.fed - feeder.refused - feeder.drawn} failed in the decoder");
        Assert.Equal(Mutants, feeder.fed);
        // Both ways were taken: images the check refused and images the native decoder read and drew.
        Assert.True(feeder.refused > 0 && feeder.drawn > 0, $"{feeder.refused} refused, {feeder.drawn} drawn");
    }
}
