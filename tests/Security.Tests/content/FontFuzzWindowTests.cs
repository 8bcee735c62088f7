using System.IO.Compression;
using System.Numerics;
using engine;
using testkit;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// Mutated copies of the game's own font, fed to the real window host: each is either refused by
/// the font check or drawn by the native rasteriser, and the process survives both.
/// </summary>
public class FontFuzzWindowTests(ITestOutputHelper output)
{
    private const int Mutants = 300;

    /// <summary>Each frame takes the next mutant: a refused one draws in the built-in font.</summary>
    private sealed class FontFeeder : Component
    {
        public FontBytes source = null!;
        public Text text = null!;
        public int fed;
        public int refused;
        private readonly Random random_ = new(1324);

        protected override void OnUpdate()
        {
            if (fed == Mutants)
            {
                sceneObject.scene!.runtime.Quit();
                return;
            }
            var old = text.font;
            try
            {
                text.font = FontAsset.FromBytes(Mutate(source, random_, fed), "mutant " + fed);
            }
            catch (InvalidDataException)
            {
                text.font = null;
                refused++;
            }
            // The window's draw target lets go of a destroyed font's atlas and bytes.
            if (old is not null) SceneObject.Destroy(old);
            text.fontSize = 12 + fed % 5 * 6;
            fed++;
        }
    }

    /// <summary>
    /// A copy with a few bytes changed in one place the rasteriser reads: the table directory,
    /// one of the tables it follows, the outline of a glyph it draws, or the end of the file.
    /// </summary>
    private static byte[] Mutate(FontBytes source, Random random, int n)
    {
        var f = source.Copy();
        (int offset, int length) region = (n % 9) switch
        {
            0 => (0, 12 + 16 * f.U16(4)),
            1 => f.Table("head"),
            2 => f.Table("hhea"),
            3 => f.Table("maxp"),
            4 => (f.UnicodeMap(), 256),
            5 => (f.Table("loca").offset, 2 * 260),
            6 => (f.Table("hmtx").offset, 4 * 260),
            7 => f.Glyph(random.Next(1, 200)),
            _ => (0, 0),
        };
        if (region.length == 0) return f.data[..random.Next(12, f.data.Length)];
        var changes = random.Next(1, 9);
        for (var i = 0; i < changes; i++)
        {
            var at = region.offset + random.Next(region.length);
            f.data[at] = (random.Next(4)) switch
            {
                0 => 0,
                1 => 0xFF,
                2 => (byte)(f.data[at] + (random.Next(2) * 2 - 1)),
                _ => (byte)random.Next(256),
            };
        }
        return f.data;
    }

    /// <summary>A white label filling a canvas, drawn as fast as the window goes.</summary>
    private static Text Label(EngineRuntime runtime, string content)
    {
        runtime.time.targetFrameRate = 1000;
        var canvas = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(480, 160);
        var label = new SceneObject("Label", rect: true);
        label.transform.SetParent(canvas.transform);
        label.rectTransform!.Fill();
        var text = label.AddComponent<Text>();
        text.color = ColorF.white;
        text.text = content;
        return text;
    }

    [Fact]
    public void MutatedFontsAreRefusedOrDrawnWithoutACrash()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        FontFeeder? feeder = null;

        var code = WindowHost.Run(new WindowHostOptions { width = 480, height = 160, maxFrames = Mutants + 20, title = "fonts" }, runtime =>
        {
            var text = Label(runtime, "The quick brown fox 0123456789 åéîõü ÆØ ß ¿?");
            feeder = text.sceneObject.AddComponent<FontFeeder>();
            feeder.source = FontBytes.Content("DejaVuSans.ttf");
            feeder.text = text;
        });

        Assert.Equal(0, code);
        Assert.Equal(Mutants, feeder!.fed);
        // Both ways were taken: fonts the check refused and fonts the rasteriser drew.
        Assert.InRange(feeder.refused, 1, Mutants - 1);
    }

    /// <summary>Glyph boxes taller and wider than a row of the atlas, at a range of sizes.</summary>
    private sealed class TallGlyphs : Component
    {
        public FontBytes source = null!;
        public Text text = null!;
        public int fed;

        protected override void OnUpdate()
        {
            if (fed == 32)
            {
                sceneObject.scene!.runtime.Quit();
                return;
            }
            var f = source.Copy();
            var hhea = f.Table("hhea").offset;
            var line = f.S16(hhea + 4) - f.S16(hhea + 6);
            for (var g = 1; g < 300; g++)
            {
                var (at, length) = f.Glyph(g);
                if (length < 10) continue;
                f.Set16(at + 2, 0);
                f.Set16(at + 4, -4 * line + 10);
                f.Set16(at + 6, (fed % 8 + 1) * line - 10);
                f.Set16(at + 8, 4 * line - 10);
            }
            if (text.font is { } old) SceneObject.Destroy(old);
            text.font = FontAsset.FromBytes(f.data, "tall " + fed);
            text.fontSize = 8 + fed;
            fed++;
        }
    }

    [Fact]
    public void GlyphsTallerThanTheFontSizeArePackedInsideTheAtlas()
    {
        if (!Display.Available(output.WriteLine)) return;
        using var log = new LogCapture();
        TallGlyphs? feeder = null;

        var code = WindowHost.Run(new WindowHostOptions { width = 480, height = 160, maxFrames = 60, title = "fonts" }, runtime =>
        {
            var text = Label(runtime, "abc ÿ");
            feeder = text.sceneObject.AddComponent<TallGlyphs>();
            feeder.source = FontBytes.Content("DejaVuSans.ttf");
            feeder.text = text;
        });

        Assert.Equal(0, code);
        Assert.Equal(32, feeder!.fed);
    }

    [Fact]
    public void ABundledFontThatIsRefusedLoadsAsNothingWithTheReason()
    {
        using var log = new LogCapture();
        var broken = FontBytes.Content("DejaVuSans.ttf").Copy();
        broken.Set16(broken.Table("hhea").offset + 34, 0);
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = archive.CreateEntry("Assets/Fonts/Broken.ttf").Open();
            entry.Write(broken.data);
        }
        var bundle = ContentBundle.LoadFromMemory(zip.ToArray(), "fonts");

        Assert.Null(bundle.LoadAsset<FontAsset>("Broken"));
        Assert.Contains(log.errors, m => m.Contains("font 'Broken' is refused: table 'hhea': 0 horizontal metrics for", StringComparison.Ordinal));
    }
}
