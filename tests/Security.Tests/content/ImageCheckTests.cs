/*
 * Checks that ImageCheck.Problem gives null for good PNGs and JPEGs and a message naming the fault
 * for bad ones, and that Texture.Decode refuses the same bytes. DamagePng and DamageJpeg start
 * from a good image and spoil it in the way the test names. Faults in the contents are made on the
 * chunks or segments before Write, while most faults in the framing are made on the written bytes.
 * The other tests cover the size limit, huge images, and images in a bundle, where a refusal turns
 * into a null asset and a logged error.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using engine;
using testkit;
using Xunit;
using static tests.JpegSegments;

namespace tests;

/// <summary>
/// Images are decoded by a native library that sizes its buffers from the file's header, so they
/// are checked before it sees them.
/// </summary>
public class ImageCheckTests
{
    /// <summary>
    /// Shared by the tests. Cases that edit a chunk work on atlas.Copy(), so that the next test
    /// still starts from a good image.
    /// </summary>
    private static readonly PngChunks atlas = PngChunks.Content("atlas/loadingatlas/LoadingAtlas.png");

    /// <summary>
    /// Names rather than bytes, so that a failing case can be read in the test list. Good turns a
    /// name into an image and throws on one it does not know, so a new name needs an arm there too.
    /// </summary>
    public static TheoryData<string> GoodImages => ["atlas png", "background png", "walker png", "encoded jpeg", "grey jpeg", "grey progressive jpeg", "one-component jpeg"];

    private static byte[] Good(string image) => image switch
    {
        "atlas png" => atlas.Write(),
        "background png" => PngChunks.Content("ui/loadingui/LoadingBackground.png").Write(),
        "walker png" => WalkerImage(),
        "encoded jpeg" => Encode(atlas.Write()),
        "grey jpeg" => Grey(40, 24).Write(),
        "grey progressive jpeg" => Grey(40, 24, progressive: true).Write(),
        "one-component jpeg" => Grey(40, 24, components: 1).Write(),
        _ => throw new ArgumentException(image),
    };

    [Theory]
    [MemberData(nameof(GoodImages))]
    public void RealImagesPassAndDecode(string image)
    {
        // The capture has to be open before the decode, or the clean check at the end would miss
        // what the decode logs.
        using var log = new LogCapture();
        var data = Good(image);

        Assert.Null(ImageCheck.Problem(data));
        var texture = Texture.Decode(data, image);
        Assert.True(texture.width > 0 && texture.height > 0);
        // The grey images are 40 by 24 and of one even shade, so the pixel at 39, 23, the corner
        // farthest from 0, 0, has to be 128 in each channel. It also shows that the decode got as
        // far as the last block.
        if (image.StartsWith("grey", StringComparison.Ordinal) || image.StartsWith("one", StringComparison.Ordinal))
            Assert.Equal(new ColorF(128 / 255f, 128 / 255f, 128 / 255f), texture.GetPixel(39, 23));
        log.AssertClean();
    }

    /// <summary>
    /// The first string picks the case in DamagePng, the second is a piece of the message. The
    /// numbers follow from the atlas, which is 128 by 64 with four 8-bit channels: a row is 1
    /// filter byte + 128 * 4 = 513 bytes, and 64 rows make 32832.
    /// </summary>
    [Theory]
    [InlineData("damaged signature", "its PNG signature is damaged")]
    [InlineData("header not first", "its first chunk is not IHDR")]
    [InlineData("second header", "it has a second IHDR chunk")]
    [InlineData("long header", "its IHDR chunk is 14 bytes, not 13")]
    [InlineData("zero width", "its size 0x64 is empty")]
    [InlineData("huge height", "its size 128x100000 is larger than the 8192x8192 a texture may be")]
    [InlineData("width past 31 bits", "its size 2147483649x64 is larger than")]
    [InlineData("bit depth 3", "bit depth 3 with colour type 6 is not a PNG format")]
    [InlineData("colour type 5", "bit depth 8 with colour type 5 is not a PNG format")]
    [InlineData("compression method", "compression method 1 is unknown")]
    [InlineData("filter method", "filter method 1 is unknown")]
    [InlineData("interlace method", "interlace method 2 is unknown")]
    [InlineData("chunk past the end", "chunk 'IDAT' of ")]
    [InlineData("length past 31 bits", "chunk 'IDAT' of 4294967280 bytes runs past the end of the file")]
    [InlineData("checksum", "chunk 'IDAT' fails its checksum")]
    [InlineData("type not letters", "has no four-letter type")]
    [InlineData("cut short", "it is cut short (no IEND chunk)")]
    [InlineData("no pixel data", "it has no pixel data (no IDAT chunk)")]
    [InlineData("unknown critical chunk", "it has a critical chunk 'QXYZ' that is not read")]
    [InlineData("palette colours without a palette", "it has palette colours but no palette")]
    [InlineData("palette of ten bytes", "its palette of 10 bytes is not 1 to 256 colours")]
    [InlineData("palette after the pixels", "its palette comes after its pixel data")]
    [InlineData("transparency beside alpha", "it has a transparency chunk as well as an alpha channel")]
    [InlineData("too much pixel data", "its pixel data inflates to more than the 32832 bytes its size needs")]
    [InlineData("too little pixel data", "its pixel data inflates to 32832 bytes, not the 65664 its size needs")]
    [InlineData("damaged pixel data", "its pixel data is damaged")]
    public void ABadPngIsRefusedNamingWhatIsWrong(string damage, string problem)
    {
        var data = DamagePng(damage);

        Assert.Contains(problem, ImageCheck.Problem(data));
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(data, "Broken"));
        Assert.StartsWith("texture 'Broken' is refused: ", e.Message);
    }

    /// <summary>
    /// The cases that break leave the damage in the chunks for the Write at the end; those that
    /// return change bytes already written, where a length, a type or a checksum can be made to
    /// disagree with the rest.
    /// </summary>
    private static byte[] DamagePng(string damage)
    {
        var png = atlas.Copy();
        // Edits to this array have to reach the file that Write makes. Its fields are the width at
        // 0, the height at 4, then one byte each for bit depth, colour type, compression, filter
        // and interlace.
        var header = png.Body("IHDR");
        switch (damage)
        {
            case "damaged signature": return Changed(png.Write(), 5, 0x0D);
            case "header not first": png.chunks.Insert(0, ("tEXt", "Title\0atlas"u8.ToArray())); break;
            // A copy, so that the two headers do not share one array.
            case "second header": png.Insert("IDAT", "IHDR", (byte[])header.Clone()); break;
            case "long header": png.Set("IHDR", [.. header, 0]); break;
            case "zero width": Put32(header, 0, 0); break;
            case "huge height": Put32(header, 4, 100_000); break;
            // 0x80000001 is 2147483649, which the message has to show as it is; read as a signed
            // number it would be negative.
            case "width past 31 bits": Put32(header, 0, 0x8000_0001); break;
            case "bit depth 3": header[8] = 3; break;
            case "colour type 5": header[9] = 5; break;
            case "compression method": header[10] = 1; break;
            case "filter method": header[11] = 1; break;
            case "interlace method": header[12] = 2; break;
            case "chunk past the end":
            {
                var b = png.Write();
                // The chunk starts with its length. The length of the whole file is too much for
                // any chunk in it, as the signature and header already take up part of that.
                return Put32(b, png.OffsetOf("IDAT"), (uint)b.Length);
            }
            // 4294967280 is -16 as a signed 32-bit number, so a bounds check that adds it to a
            // position in 32 bits would wrap round and let it through.
            case "length past 31 bits": return Put32(png.Write(), png.OffsetOf("IDAT"), 0xFFFF_FFF0);
            // Length and type take 8 bytes, so +20 is byte 12 of the data. It is changed after
            // Write, so the stored checksum no longer fits.
            case "checksum": return Changed(png.Write(), png.OffsetOf("IDAT") + 20, 0x55);
            // The type starts at +4, which makes +6 its third letter. '@' comes just before 'A' in
            // ASCII, so this also tests the edge of the letter range.
            case "type not letters": return Changed(png.Write(), png.OffsetOf("IDAT") + 6, (byte)'@');
            // IEND has no data, so the last 12 bytes are exactly that chunk: 4 of length, 4 of
            // type and 4 of checksum.
            case "cut short": return png.Write()[..^12];
            case "no pixel data": png.Remove("IDAT"); break;
            // A capital first letter marks a chunk as critical, one that a reader may not skip.
            case "unknown critical chunk": png.Insert("IDAT", "QXYZ", [1, 2, 3]); break;
            case "palette colours without a palette": header[9] = 3; break;
            case "palette of ten bytes": png.Insert("IDAT", "PLTE", new byte[10]); break;
            // Nine bytes are three whole colours, so only the place of the palette is wrong.
            case "palette after the pixels": png.Insert("IEND", "PLTE", new byte[9]); break;
            case "transparency beside alpha": png.Insert("IDAT", "tRNS", [0, 0]); break;
            // A small file whose pixel data goes on and on: the decoder would keep growing its buffer.
            case "too much pixel data": png.SetRaw(new byte[64 * 1024 * 1024]); break;
            // The header now asks for 128 rows of 513 bytes, 65664 in all, while the pixel data
            // still holds the 64 rows that make 32832.
            case "too little pixel data": Put32(header, 4, 128); break;
            case "damaged pixel data":
            {
                var idat = png.Body("IDAT");
                // Flipping the bits changes the byte whatever it held.
                idat[^1] ^= 0xFF; // its adler-32
                break;
            }
            default: throw new ArgumentException(damage);
        }
        return png.Write();
    }

    /// <summary>
    /// Unlike the PNG cases, the whole message is compared, so a change of wording in the check has
    /// to be made here as well.
    /// </summary>
    [Theory]
    [InlineData("no end marker", "it is cut short (no end-of-image marker)")]
    [InlineData("segment past the end", "segment 0xDB of 65535 bytes runs past the end of the file")]
    [InlineData("segment of one byte", "segment 0xDB of 1 bytes runs past the end of the file")]
    [InlineData("bytes between segments", "byte 71 is not a marker")]
    [InlineData("stray restart marker", "marker 0xD0 at byte 2 is out of place")]
    [InlineData("zero width", "its size 0x16 is empty")]
    [InlineData("huge size", "its size 65535x65535 is larger than the 8192x8192 a texture may be")]
    [InlineData("height from a later marker", "its height is left to a later marker, which is not decoded")]
    [InlineData("12-bit samples", "its samples have 12 bits; only 8-bit JPEGs are decoded")]
    [InlineData("two components", "it has 2 colour components; 1, 3 or 4 are decoded")]
    [InlineData("long frame header", "its frame header of 18 bytes does not fit 3 components")]
    [InlineData("sampling factor 5", "component 1 has sampling factors 5x1")]
    [InlineData("sampling at no whole ratio", "component 2 is sampled at no whole ratio of the others")]
    [InlineData("quantisation table number", "component 1 uses quantisation table 4")]
    [InlineData("lossless", "it is a lossless, hierarchical or arithmetic-coded JPEG, which is not decoded")]
    [InlineData("arithmetic coded", "it is a lossless, hierarchical or arithmetic-coded JPEG, which is not decoded")]
    [InlineData("second frame header", "it has a second frame header")]
    [InlineData("scan before the frame", "a scan comes before the frame header")]
    [InlineData("scan of a missing component", "a scan names component 9, which the frame does not have")]
    [InlineData("scan header of the wrong length", "a scan header of 10 bytes for 3 components does not fit the frame")]
    [InlineData("undefined Huffman table", "a scan of component 1 uses DC Huffman table 1, which is not defined")]
    [InlineData("undefined quantisation table", "component 1 uses quantisation table 2, which is not defined")]
    [InlineData("overfull Huffman lengths", "Huffman table 0 has more codes than its lengths allow")]
    [InlineData("Huffman table past its segment", "Huffman table 0 lies outside its segment")]
    [InlineData("quantisation precision", "a quantisation table has precision 2 and number 0")]
    [InlineData("progressive fields in a sequential scan", "a scan of a sequential JPEG has progressive fields")]
    [InlineData("progressive scan of DC and AC", "a progressive scan has spectral range 0..63 and bits 0/0 over 3 components")]
    [InlineData("too many scans", "it has more than 100 scans")]
    [InlineData("restart interval length", "its restart interval segment is 5 bytes, not 4")]
    [InlineData("no scan", "it has no scan")]
    [InlineData("no frame", "it has no frame header")]
    [InlineData("unknown marker", "it has an unknown marker 0xC8")]
    public void ABadJpegIsRefusedNamingWhatIsWrong(string damage, string problem)
    {
        var data = DamageJpeg(damage);

        Assert.Equal(problem, ImageCheck.Problem(data));
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(data, "Broken"));
        Assert.Equal($"texture 'Broken' is refused: {problem}", e.Message);
    }

    private static byte[] DamageJpeg(string damage)
    {
        // Only these two cases need a progressive image; the others expect a sequential one, which
        // is why SOF0 is written out below.
        var j = Grey(32, 16, progressive: damage is "progressive scan of DC and AC" or "too many scans");
        var frameAt = j.segments.FindIndex(s => s.marker is SOF0 or SOF2);
        // The frame body holds the sample bits at 0, height at 1, width at 3 and component count
        // at 5, then three bytes per component from 6: its number, sampling factors and
        // quantisation table.
        var frame = j.segments[frameAt].body;
        // The scan body holds the component count, then a number and a table byte per component,
        // and ends with the first and last coefficient and the bit positions.
        var scan = j.Body(SOS);
        switch (damage)
        {
            case "no end marker": return j.Write(end: false);
            // Bytes 0 and 1 are the start marker and 2 and 3 the first segment's marker, so its
            // length is at 4. That length counts its own two bytes, which makes the 1 in the next
            // case too short.
            case "segment past the end": return Put16(j.Write(), 4, 0xFFFF);
            case "segment of one byte": return Put16(j.Write(), 4, 1);
            case "bytes between segments":
            {
                var b = j.Write();
                // The start marker, the segment's marker and its length take 2 bytes each and the
                // table 65, so the next marker should be at 71.
                return [.. b[..71], 0x00, .. b[71..]]; // after the quantisation segment
            }
            case "stray restart marker":
            {
                var b = j.Write();
                return [.. b[..2], 0xFF, 0xD0, .. b[2..]];
            }
            case "zero width": frame[3] = frame[4] = 0; break;
            case "huge size": frame[1] = frame[2] = frame[3] = frame[4] = 0xFF; break;
            case "height from a later marker": frame[1] = frame[2] = 0; break;
            case "12-bit samples": frame[0] = 12; break;
            case "two components": frame[5] = 2; break;
            // The 15 bytes for three components become 16, and with the 2 of the length field the
            // message says 18.
            case "long frame header": j.segments[frameAt] = (SOF0, [.. frame, 0], []); break;
            // The high four bits are the horizontal factor and the low four the vertical one, so
            // this is 5x1; the factors may go up to 4.
            case "sampling factor 5": frame[7] = 0x51; break;
            case "sampling at no whole ratio":
                // The components are sampled 3 and 2 times across, and 3 / 2 is not whole, though
                // each factor is allowed by itself.
                frame[7] = 0x31;
                frame[10] = 0x21;
                break;
            // Tables are numbered 0 to 3, so 4 is out of range; the undefined table case uses 2,
            // which is in range but has no table.
            case "quantisation table number": frame[8] = 4; break;
            case "lossless": j.segments[frameAt] = (0xC3, frame, []); break;
            case "arithmetic coded": j.segments[frameAt] = (0xC9, frame, []); break;
            case "second frame header": j.segments.Insert(frameAt, (SOF0, (byte[])frame.Clone(), [])); break;
            case "scan before the frame":
            {
                var s = j.segments[j.IndexOf(SOS)];
                // The scan stands after the frame, so taking it out leaves frameAt pointing at the
                // frame, and the insert puts the scan right before it.
                j.segments.Remove(s);
                j.segments.Insert(frameAt, s);
                break;
            }
            case "scan of a missing component": scan[1] = 9; break;
            // Three components need 10 bytes; without the last two there are 8, and the length
            // field brings the total to the 10 in the message.
            case "scan header of the wrong length": j.segments[j.IndexOf(SOS)] = (SOS, scan[..^2], j.segments[j.IndexOf(SOS)].data); break;
            // The high four bits choose the DC table and the low four the AC table, so this asks
            // for DC table 1 and leaves AC at 0.
            case "undefined Huffman table": scan[2] = 0x10; break;
            case "undefined quantisation table": frame[8] = 2; break;
            // Byte 0 names the table and bytes 1 to 16 count the codes of each length. Only two
            // codes of one bit exist, so three are too many.
            case "overfull Huffman lengths": j.Body(DHT)[1] = 3; break;
            // Byte 8 counts the codes of eight bits; 100 of them need 100 value bytes, more than
            // the segment has.
            case "Huffman table past its segment": j.Body(DHT)[8] = 100; break;
            case "quantisation precision": j.Body(DQT)[0] = 0x20; break;
            // A sequential scan covers coefficients 0 to 63, so ending at 0 is only for
            // progressive images. The next case is the reverse: a progressive scan may not take
            // the DC coefficient together with the others.
            case "progressive fields in a sequential scan": scan[^2] = 0; break;
            case "progressive scan of DC and AC": scan[^2] = 63; break;
            case "too many scans":
                // Repeats the last segment 100 times on top of the scan already there, which takes
                // the count past 100.
                for (var i = 0; i < 100; i++) j.segments.Add(j.segments[^1]);
                break;
            case "restart interval length": j.segments.Insert(frameAt, (DRI, [0, 0, 0], [])); break;
            case "no scan": j.segments.RemoveAll(s => s.marker == SOS); break;
            case "no frame":
                // The scans have to go as well, or the check would report a scan before the frame
                // instead. They stand after the frame, so frameAt still holds.
                j.segments.RemoveAll(s => s.marker == SOS);
                j.segments.RemoveAt(frameAt);
                break;
            case "unknown marker": j.segments.Insert(frameAt, (0xC8, [0], [])); break;
            default: throw new ArgumentException(damage);
        }
        return j.Write();
    }

    [Theory]
    [InlineData(8192, 1, null)]
    [InlineData(8193, 1, "its size 8193x1 is larger than the 8192x8192 a texture may be")]
    [InlineData(1, 8193, "its size 1x8193 is larger than the 8192x8192 a texture may be")]
    public void TheSizeLimitIsTheLargestTexture(int width, int height, string? problem)
    {
        // One-bit grey keeps the pixel data of a long image small.
        var png = new PngChunks();
        var header = new byte[13];
        Put32(header, 0, (uint)width);
        Put32(header, 4, (uint)height);
        header[8] = 1;
        png.chunks.Add(("IHDR", header));
        // A row is its pixels rounded up to whole bytes plus one filter byte: 8192 wide gives 1024
        // + 1 = 1025. The data fits the header exactly, so the size is the only thing that can be
        // refused.
        png.chunks.Add(("IDAT", PngChunks.Deflate(new byte[((width + 7) / 8 + 1) * height])));
        png.chunks.Add(("IEND", []));

        Assert.Equal(problem, ImageCheck.Problem(png.Write()));
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void AHugeImageIsRefusedBeforeTheDecoderSeesIt(string kind)
    {
        using var log = new LogCapture();
        byte[] data;
        if (kind == "png")
        {
            // The header claims 100,000 squared RGBA pixels (40 GB); the file is a few hundred bytes.
            var png = atlas.Copy();
            Put32(png.Body("IHDR"), 0, 100_000);
            Put32(png.Body("IHDR"), 4, 100_000);
            png.SetRaw(new byte[4096]);
            data = png.Write();
        }
        else
        {
            var j = Grey(8, 8);
            var frame = j.Body(SOF0);
            // Height and width both become 65535, the largest a JPEG header can hold.
            frame[1] = frame[2] = frame[3] = frame[4] = 0xFF;
            data = j.Write();
        }

        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(data, "Huge"));
        Assert.Equal(kind == "png"
            ? "texture 'Huge' is refused: its size 100000x100000 is larger than the 8192x8192 a texture may be"
            : "texture 'Huge' is refused: its size 65535x65535 is larger than the 8192x8192 a texture may be", e.Message);
        // The native decoder never ran: a decode failing there says so in a warning.
        log.AssertClean();
    }

    [Fact]
    public void RefusedImagesInABundleLoadAsNothingWithTheReason()
    {
        using var log = new LogCapture();
        var huge = atlas.Copy();
        Put32(huge.Body("IHDR"), 4, 100_000);
        // The replacement works on the raw text, so the URI has to stand in the file just as the
        // JSON parser returns it; otherwise the walker would keep its good image and the asserts
        // below would fail.
        var walker = File.ReadAllText(Path.Combine(Repo.root, "content", "Bundles", "scene", "title", "Walker.gltf"))
            .Replace(WalkerImageUri(), "data:image/png;base64," + Convert.ToBase64String(huge.Write()), StringComparison.Ordinal);
        using var zip = new MemoryStream();
        // The archive writes its directory when it is disposed, so the block has to end before
        // zip.ToArray(); leaveOpen keeps the stream usable after that.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, "Assets/Textures/Huge.png", huge.Write());
            Add(archive, "Assets/Textures/Cut.jpg", Grey(16, 16).Write(end: false));
            Add(archive, "Assets/Models/Walker.gltf", System.Text.Encoding.UTF8.GetBytes(walker));
        }
        var bundle = ContentBundle.LoadFromMemory(zip.ToArray(), "images");

        Assert.Null(bundle.LoadAsset<Sprite>("Huge"));
        Assert.Null(bundle.LoadAsset<Texture>("Cut"));
        Assert.Null(bundle.LoadAsset<SceneObject>("Walker"));
        Assert.Contains(log.errors, m => m.Contains("texture 'Huge' is refused: its size 128x100000 is larger than", StringComparison.Ordinal));
        Assert.Contains(log.errors, m => m.Contains("texture 'Cut' is refused: it is cut short (no end-of-image marker)", StringComparison.Ordinal));
        Assert.Contains(log.errors, m => m.Contains("texture 'WalkerCloth' is refused: its size 128x100000", StringComparison.Ordinal));
        // No message from the native library shows that the three images were refused before it
        // had anything to say about them.
        Assert.DoesNotContain(log.messages, m => m.StartsWith("raylib:", StringComparison.Ordinal));
    }

    private static void Add(ZipArchive archive, string path, byte[] data)
    {
        // An archive being created allows one open entry at a time, so the stream is closed here
        // before the next Add.
        using var entry = archive.CreateEntry(path).Open();
        entry.Write(data);
    }

    private static string WalkerImageUri()
    {
        var json = File.ReadAllText(Path.Combine(Repo.root, "content", "Bundles", "scene", "title", "Walker.gltf"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("images")[0].GetProperty("uri").GetString()!;
    }

    /// <summary>
    /// The base64 text starts after the comma that ends the data URI's prefix.
    /// </summary>
    private static byte[] WalkerImage() => Convert.FromBase64String(WalkerImageUri()[(WalkerImageUri().IndexOf(',') + 1)..]);

    /// <summary>
    /// Writes into the array it is given and returns the same one, so that a case can change and
    /// return a written image in one expression.
    /// </summary>
    private static byte[] Changed(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }

    /// <summary>
    /// Big-endian, as PNG stores its numbers. The array is changed in place, so callers editing a
    /// header can ignore the result.
    /// </summary>
    private static byte[] Put32(byte[] b, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// Big-endian, as in JPEG segments; the cast keeps the low 16 bits of the value.
    /// </summary>
    private static byte[] Put16(byte[] b, int at, int value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)value);
        return b;
    }
}
