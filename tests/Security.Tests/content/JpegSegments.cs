using System.Buffers.Binary;
using Raylib_cs;
using testkit;

namespace tests;

/// <summary>
/// A JPEG file as its list of marker segments (a scan keeps its coded data), to change one and
/// write the file again; and plain grey JPEGs made here, sequential or progressive.
/// </summary>
internal sealed class JpegSegments
{
    public const byte SOF0 = 0xC0, SOF2 = 0xC2, DHT = 0xC4, DQT = 0xDB, SOS = 0xDA, DRI = 0xDD, COM = 0xFE;

    public readonly List<(byte marker, byte[] body, byte[] data)> segments = [];

    public static JpegSegments Read(byte[] jpeg)
    {
        var result = new JpegSegments();
        var pos = 2;
        while (pos + 1 < jpeg.Length && jpeg[pos + 1] != 0xD9)
        {
            var marker = jpeg[pos + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(pos + 2));
            var body = jpeg[(pos + 4)..(pos + 2 + length)];
            pos += 2 + length;
            var start = pos;
            if (marker == SOS)
                while (!(jpeg[pos] == 0xFF && jpeg[pos + 1] != 0 && jpeg[pos + 1] is < 0xD0 or > 0xD7)) pos++;
            result.segments.Add((marker, body, jpeg[start..pos]));
        }
        return result;
    }

    public byte[] Body(byte marker) => segments.First(s => s.marker == marker).body;

    public int IndexOf(byte marker) => segments.FindIndex(s => s.marker == marker);

    public byte[] Write(bool end = true)
    {
        var jpeg = new MemoryStream();
        jpeg.Write([0xFF, 0xD8]);
        foreach (var (marker, body, data) in segments)
        {
            jpeg.Write([0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2)]);
            jpeg.Write(body);
            jpeg.Write(data);
        }
        if (end) jpeg.Write([0xFF, 0xD9]);
        return jpeg.ToArray();
    }

    /// <summary>
    /// A mid-grey image: every block has no difference from the last DC value and ends at once.
    /// Its only Huffman code, '0', means exactly that in both tables.
    /// </summary>
    public static JpegSegments Grey(int width, int height, int components = 3, bool progressive = false)
    {
        var j = new JpegSegments();
        var blocks = (width + 7) / 8 * ((height + 7) / 8);
        j.segments.Add((DQT, [0, .. Enumerable.Repeat((byte)1, 64)], []));
        var frame = new List<byte> { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)components };
        for (var c = 1; c <= components; c++) frame.AddRange([(byte)c, 0x11, 0]);
        j.segments.Add((progressive ? SOF2 : SOF0, frame.ToArray(), []));
        byte[] oneCode = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        j.segments.Add((DHT, [0x00, .. oneCode, 0x10, .. oneCode], []));
        if (!progressive)
        {
            j.segments.Add((SOS, Scan(components, 0, 63), ZeroBits(2 * components * blocks)));
            return j;
        }
        j.segments.Add((SOS, Scan(components, 0, 0), ZeroBits(components * blocks)));
        for (var c = 1; c <= components; c++)
            j.segments.Add((SOS, [1, (byte)c, 0x00, 1, 63, 0], ZeroBits(blocks)));
        return j;
    }

    /// <summary>A PNG written again as a JPEG by the window library's own encoder (sequential, 4:2:0).</summary>
    public static byte[] Encode(byte[] png)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.path, "image.jpg");
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (!Raylib.ExportImage(image, file)) throw new InvalidOperationException("the JPEG could not be written");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return File.ReadAllBytes(file);
    }

    private static byte[] Scan(int components, byte start, byte end)
    {
        var s = new List<byte> { (byte)components };
        for (var c = 1; c <= components; c++) s.AddRange([(byte)c, 0x00]);
        s.AddRange([start, end, 0]);
        return s.ToArray();
    }

    // Coded data of this many '0' bits, the last byte filled out with ones.
    private static byte[] ZeroBits(int bits)
    {
        var data = new byte[(bits + 7) / 8];
        if (bits % 8 != 0) data[^1] = (byte)((1 << (8 - bits % 8)) - 1);
        return data;
    }
}
