/*
 * Walks the chunks of a PNG from front to back and returns the first problem as a phrase, or null
 * when there is none. Problem tests each chunk's bounds, type and checksum before it looks at the
 * body, and keeps what IHDR and PLTE say for the chunks that follow. Pixel data is only noted as
 * offsets and lengths on the way. At IEND, RawLength works out how many bytes the image needs, and
 * PixelDataProblem inflates the noted pieces through ChunkStream and compares the count. Bytes
 * after IEND are not looked at.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace engine;

/// <summary>
/// The PNG half of <see cref="ImageCheck"/>: the signature, every chunk inside the file with its
/// checksum, the header (size, bit depth, colour type, methods), the palette and transparency
/// chunks the decoder reads, an end chunk, and pixel data that inflates to exactly what the image
/// needs. The decoder grows its inflate buffer for as long as the stream goes on, so a small file
/// could otherwise ask for gigabytes.
/// </summary>
internal static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] crc_table_ = MakeCrcTable();

    public static string? Problem(ReadOnlyMemory<byte> data)
    {
        var b = data.Span;
        if (b.Length < Signature.Length || !b[..Signature.Length].SequenceEqual(Signature))
            return "its PNG signature is damaged";
        var pos = Signature.Length;
        // The zeros are placeholders until IHDR, which must come first, so no other chunk's case
        // sees them. A paletteEntries of 0 means that no palette has been met.
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0, paletteEntries = 0;
        bool seenHeader = false, seenData = false;
        var pixelData = new List<(int offset, int length)>();
        while (true)
        {
            // The smallest chunk is 12 bytes: 4 of length, 4 of type, 4 of checksum. This test
            // keeps the next two reads inside the data, and also ends the loop when the chunks run
            // out without an IEND.
            if (pos + 12 > b.Length) return seenHeader ? "it is cut short (no IEND chunk)" : "it is cut short before its header";
            var length = BinaryPrimitives.ReadUInt32BigEndian(b[pos..]);
            var type = b.Slice(pos + 4, 4);
            var name = NameOf(type);
            if (name is null) return $"the chunk at byte {pos} has no four-letter type";
            // 12L makes the sum 64-bit, so a huge length cannot wrap round and pass. Once past
            // this test, the length fits an int and the casts below lose nothing.
            if (length > int.MaxValue || pos + 12L + length > b.Length)
                return $"chunk '{name}' of {length} bytes runs past the end of the file";
            var body = b.Slice(pos + 8, (int)length);
            // The checksum covers type and body but not the length field, and is stored right
            // after the body.
            if (Crc(type, body) != BinaryPrimitives.ReadUInt32BigEndian(b[(pos + 8 + (int)length)..]))
                return $"chunk '{name}' fails its checksum";
            if (!seenHeader && name != "IHDR") return "its first chunk is not IHDR";
            switch (name)
            {
                case "IHDR":
                    if (seenHeader) return "it has a second IHDR chunk";
                    if (length != 13) return $"its IHDR chunk is {length} bytes, not 13";
                    seenHeader = true;
                    // The 13 bytes are width (0-3), height (4-7), then one byte each for bit
                    // depth, colour type, compression, filter and interlace. The length test above
                    // is what makes these fixed indexes valid.
                    var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                    var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    // Runs on the unsigned values, before they are cast to int and used in the
                    // size arithmetic.
                    if (ImageCheck.SizeProblem(w, h) is { } size) return size;
                    (width, height, depth, colour, interlace) = ((int)w, (int)h, body[8], body[9], body[12]);
                    if (!DepthFits(colour, depth)) return $"bit depth {depth} with colour type {colour} is not a PNG format";
                    if (body[10] != 0) return $"compression method {body[10]} is unknown";
                    if (body[11] != 0) return $"filter method {body[11]} is unknown";
                    if (interlace > 1) return $"interlace method {interlace} is unknown";
                    break;
                case "PLTE":
                    if (seenData) return "its palette comes after its pixel data";
                    // The entry count doubles as the "seen" flag, which works because the next
                    // test refuses an empty palette.
                    if (paletteEntries > 0) return "it has a second palette";
                    if (length == 0 || length % 3 != 0 || length > 256 * 3) return $"its palette of {length} bytes is not 1 to 256 colours";
                    paletteEntries = (int)length / 3;
                    break;
                case "tRNS":
                    if (seenData) return "its transparency comes after its pixel data";
                    if (TransparencyProblem(colour, length, paletteEntries) is { } transparency) return transparency;
                    break;
                case "IDAT":
                    // A palette after pixel data is refused above, so if none has been met by now,
                    // none can follow.
                    if (colour == 3 && paletteEntries == 0) return "it has palette colours but no palette";
                    seenData = true;
                    // Only the place of the body is kept; the bytes are read from the file data
                    // when IEND is reached.
                    pixelData.Add((pos + 8, (int)length));
                    break;
                case "IEND":
                    if (!seenData) return "it has no pixel data (no IDAT chunk)";
                    if (length != 0) return $"its IEND chunk has {length} bytes";
                    return PixelDataProblem(data, pixelData, RawLength(width, height, depth, colour, interlace));
                default:
                    // The decoder refuses unknown critical chunks (an upper-case first letter) too, with less to say.
                    if (char.IsAsciiLetterUpper(name[0])) return $"it has a critical chunk '{name}' that is not read";
                    break;
            }
            // The bounds test above keeps the new position at or before the end of the data.
            pos += 12 + (int)length;
        }
    }

    /// <summary>
    /// Bytes of 128 and up are not ASCII letters and give null, so the decoding below cannot
    /// replace any character.
    /// </summary>
    private static string? NameOf(ReadOnlySpan<byte> type)
    {
        foreach (var c in type)
            if (!char.IsAsciiLetter((char)c)) return null;
        return System.Text.Encoding.ASCII.GetString(type);
    }

    /// <summary>
    /// Colour types are 0 grey, 2 RGB, 3 palette, 4 grey with alpha and 6 RGBA. Palette indexes
    /// stop at 8 bits because a palette has at most 256 colours.
    /// </summary>
    private static bool DepthFits(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// For palette images the arm for a missing palette comes first, so the length is compared with
    /// a real count. Fewer transparency entries than colours are accepted.
    /// </summary>
    private static string? TransparencyProblem(int colour, uint length, int paletteEntries) => colour switch
    {
        0 when length != 2 => $"its grey transparency chunk is {length} bytes, not 2",
        2 when length != 6 => $"its colour transparency chunk is {length} bytes, not 6",
        3 when paletteEntries == 0 => "its transparency comes before its palette",
        3 when length > paletteEntries => $"its transparency has {length} entries for {paletteEntries} palette colours",
        4 or 6 => "it has a transparency chunk as well as an alpha channel",
        _ => null,
    };

    /// <summary>Bytes the pixel data inflates to: each row of each interlace pass, with its filter byte.</summary>
    private static long RawLength(int width, int height, int depth, int colour, int interlace)
    {
        // Grey and palette images both store one value per pixel, hence the default of 1.
        var channels = colour switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        if (interlace == 0) return RowsLength(width, height, channels, depth);
        // First column and row, and the steps between them, for the seven Adam7 interlace passes.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var p = 0; p < 7; p++)
        {
            // Rounds up to count the columns a pass covers. In the second pass (start 4, step 8),
            // a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
            var w = (width - x0[p] + dx[p] - 1) / dx[p];
            var h = (height - y0[p] + dy[p] - 1) / dy[p];
            // An empty pass stores nothing, not even filter bytes; without this test a pass with w
            // = 0 would still add one byte per row.
            if (w > 0 && h > 0) total += RowsLength(w, h, channels, depth);
        }
        return total;
    }

    /// <summary>
    /// Rows are padded to whole bytes and start with a filter byte: 10 pixels of 1 bit take (10 +
    /// 7) / 8 = 2 bytes, plus 1, so 3. The long parameters keep the products from overflowing an
    /// int.
    /// </summary>
    private static long RowsLength(long width, long height, int channels, int depth) => ((width * channels * depth + 7) / 8 + 1) * height;

    private static string? PixelDataProblem(ReadOnlyMemory<byte> data, List<(int offset, int length)> chunks, long expected)
    {
        // The inflated bytes are only counted and each read overwrites the last, so memory use
        // does not grow with the image.
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var z = new ZLibStream(new ChunkStream(data, chunks), CompressionMode.Decompress);
            long total = 0;
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // Stopping here limits the work on an oversized stream to at most one buffer
                // beyond the expected length.
                if (total > expected) return $"its pixel data inflates to more than the {expected} bytes its size needs";
            }
            return total < expected ? $"its pixel data inflates to {total} bytes, not the {expected} its size needs" : null;
        }
        catch (InvalidDataException e)
        {
            return "its pixel data is damaged: " + e.Message;
        }
        finally
        {
            // Runs on the early returns too. The stream is declared inside the try, so it is
            // disposed before the buffer goes back to the pool.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// CRC-32 run over type and body as if they were one block; the register starts as all ones and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in type) c = crc_table_[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in body) c = crc_table_[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is what eight single-bit steps make of n, so Crc can take a whole byte at a time.
    /// For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The bodies of the IDAT chunks read one after another, as the one stream they make.</summary>
    private sealed class ChunkStream(ReadOnlyMemory<byte> data, List<(int offset, int length)> chunks) : Stream
    {
        /// <summary>
        /// Index of the chunk being read; at_ counts the bytes already taken from it.
        /// </summary>
        private int chunk_;
        private int at_;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>
        /// Hands out bytes from one chunk at most, so a read may return fewer than asked; the
        /// caller has to keep reading until it gets 0.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            // A loop, since several empty chunks may follow each other. Returning 0 for one of
            // them would look like the end of the stream.
            while (chunk_ < chunks.Count && at_ == chunks[chunk_].length)
            {
                chunk_++;
                at_ = 0;
            }
            if (chunk_ == chunks.Count) return 0;
            var (offset, length) = chunks[chunk_];
            var n = Math.Min(buffer.Length, length - at_);
            data.Span.Slice(offset + at_, n).CopyTo(buffer);
            at_ += n;
            return n;
        }

        /// <summary>
        /// Inflating only reads forward, so seeking, length and writing are not supported.
        /// </summary>
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
