/*
 * Validates a JPEG's structure without decoding any pixels. Problem is the entry point: it steps
 * from marker to marker, cuts out each segment by its stated length and hands it to the checker
 * for its kind, while EndOfScan skips the coded data that follows a scan header. State builds up
 * in file order in one Frame and three sets of table flags, so a scan is judged by what came
 * before it. Each checker returns null to go on or a message that ends the walk, and only a
 * well-placed end-of-image marker makes the whole check pass.
 */
using System.Buffers.Binary;

namespace engine;

/// <summary>
/// The JPEG half of <see cref="ImageCheck"/>: walks every marker to the end-of-image marker, each
/// segment inside the file, one frame header of a kind the decoder reads (baseline, extended or
/// progressive Huffman, 8-bit, 1, 3 or 4 components, whole-ratio sampling) with a size a texture may
/// have, well-formed Huffman and quantisation tables, and scans that name the frame's components
/// and tables defined before them.
/// </summary>
internal static class JpegCheck
{
    // Progressive files use about ten scans; each one sends the decoder over every block again.
    private const int MaxScans = 100;

    private const string CutShort = "it is cut short (no end-of-image marker)";

    /// <summary>
    /// A ref struct because it holds spans over Problem's stack; it is passed by ref so that what
    /// the frame header stores is there for later scans.
    /// </summary>
    private ref struct Frame
    {
        public bool seen, progressive;
        public int components;
        /// <summary>
        /// Four slots each, in frame order; only the first components entries count, and quant[i]
        /// is the quantisation table of the component ids[i].
        /// </summary>
        public Span<byte> ids, quant;
    }

    public static string? Problem(ReadOnlySpan<byte> b)
    {
        var frame = new Frame { ids = stackalloc byte[4], quant = stackalloc byte[4] };
        // Indexed by table number 0 to 3. A flag is set once its table has been defined and is
        // never cleared, since a later table of that number replaces the earlier one.
        Span<bool> dc = stackalloc bool[4], ac = stackalloc bool[4], tables = stackalloc bool[4];
        var scans = 0;
        // Skips the two-byte start-of-image marker, which ImageCheck.TypeOf has already matched.
        var pos = 2;
        while (true)
        {
            if (pos >= b.Length) return CutShort;
            if (b[pos] != 0xFF) return $"byte {pos} is not a marker";
            // Any number of 0xFF fill bytes may come before a marker's code.
            while (pos < b.Length && b[pos] == 0xFF) pos++;
            if (pos >= b.Length) return CutShort;
            var m = b[pos++];
            if (m == 0xD9)
            {
                // Bytes after the end-of-image marker are not looked at.
                if (!frame.seen) return "it has no frame header";
                return scans == 0 ? "it has no scan" : null;
            }
            // These codes carry no length, so reading one as a segment would lose the walk's
            // place. Restart markers 0xD0 to 0xD7 belong inside coded data, where EndOfScan steps
            // over them.
            if (m is 0x00 or 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7)) return $"marker 0x{m:X2} at byte {pos - 2} is out of place";
            if (pos + 2 > b.Length) return CutShort;
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[pos..]);
            // The length counts its own two bytes, so below 2 is impossible and a length of 4
            // leaves 2 bytes of content.
            if (length < 2 || pos + length > b.Length) return $"segment 0x{m:X2} of {length} bytes runs past the end of the file";
            var seg = b.Slice(pos + 2, length - 2);
            // Moved on before the checkers run: pos is now at the next marker or, after a scan
            // header, at the first coded byte.
            pos += length;
            var problem = m switch
            {
                0xC0 or 0xC1 or 0xC2 => FrameProblem(seg, m == 0xC2, ref frame),
                0xC4 => HuffmanProblem(seg, dc, ac),
                0xDB => QuantProblem(seg, tables),
                0xDD => seg.Length == 2 ? null : $"its restart interval segment is {length} bytes, not 4",
                0xDC => seg.Length == 2 ? null : $"its line count segment is {length} bytes, not 4",
                0xDA => ++scans > MaxScans ? $"it has more than {MaxScans} scans" : ScanProblem(seg, ref frame, dc, ac, tables),
                (>= 0xE0 and <= 0xEF) or 0xFE => null,
                0xC3 or (>= 0xC5 and <= 0xC7) or (>= 0xC9 and <= 0xCB) or (>= 0xCD and <= 0xCF) or 0xCC =>
                    "it is a lossless, hierarchical or arithmetic-coded JPEG, which is not decoded",
                _ => $"it has an unknown marker 0x{m:X2}",
            };
            if (problem is not null) return problem;
            // Coded data has no stated length, so the next marker has to be searched for.
            if (m == 0xDA && (pos = EndOfScan(b, pos)) < 0) return CutShort;
        }
    }

    private static string? FrameProblem(ReadOnlySpan<byte> s, bool progressive, ref Frame frame)
    {
        if (frame.seen) return "it has a second frame header";
        if (s.Length < 6) return "its frame header is cut short";
        if (s[0] != 8) return $"its samples have {s[0]} bits; only 8-bit JPEGs are decoded";
        int height = BinaryPrimitives.ReadUInt16BigEndian(s[1..]);
        int width = BinaryPrimitives.ReadUInt16BigEndian(s[3..]);
        if (height == 0) return "its height is left to a later marker, which is not decoded";
        if (ImageCheck.SizeProblem(width, height) is { } size) return size;
        int n = s[5];
        if (n is not (1 or 3 or 4)) return $"it has {n} colour components; 1, 3 or 4 are decoded";
        // Six fixed bytes and three per component: 3 components need 15, reported as 17 with the
        // length field.
        if (s.Length != 6 + 3 * n) return $"its frame header of {s.Length + 2} bytes does not fit {n} components";
        int hMax = 1, vMax = 1;
        for (var i = 0; i < n; i++)
        {
            var c = s.Slice(6 + 3 * i, 3);
            int h = c[1] >> 4, v = c[1] & 15;
            if (h is < 1 or > 4 || v is < 1 or > 4) return $"component {c[0]} has sampling factors {h}x{v}";
            if (c[2] > 3) return $"component {c[0]} uses quantisation table {c[2]}";
            (hMax, vMax) = (Math.Max(hMax, h), Math.Max(vMax, v));
            frame.ids[i] = c[0];
            frame.quant[i] = c[2];
        }
        // The decoder can only scale planes up by whole factors.
        for (var i = 0; i < n; i++)
        {
            // Needs the final maxima, hence a second loop; the first has ruled out zero factors,
            // so the remainder is defined. Factors 2 and 1 pass, while 3 and 2 fail because 3 % 2
            // is 1.
            var hv = s[6 + 3 * i + 1];
            if (hMax % (hv >> 4) != 0 || vMax % (hv & 15) != 0) return $"component {frame.ids[i]} is sampled at no whole ratio of the others";
        }
        frame.seen = true;
        frame.progressive = progressive;
        frame.components = n;
        return null;
    }

    private static string? HuffmanProblem(ReadOnlySpan<byte> s, Span<bool> dc, Span<bool> ac)
    {
        // One segment may hold several tables, each a class and number byte, 16 counts by code
        // length, then one byte per code.
        while (s.Length > 0)
        {
            if (s.Length < 17) return "a Huffman table is cut short";
            int cls = s[0] >> 4, id = s[0] & 15;
            if (cls > 1 || id > 3) return $"a Huffman table has class {cls} and number {id}";
            // Codes of each length must fit in what the shorter lengths left free.
            int count = 0, free = 1;
            for (var len = 1; len <= 16; len++)
            {
                // Each unused code branches into two that are one bit longer. Two 1-bit codes
                // leave 2 - 2 = 0, so any longer code makes it negative; three give -1 at once.
                free = free * 2 - s[len];
                count += s[len];
                if (free < 0) return $"Huffman table {id} has more codes than its lengths allow";
            }
            if (count > 256 || s.Length < 17 + count) return $"Huffman table {id} lies outside its segment";
            (cls == 0 ? dc : ac)[id] = true;
            s = s[(17 + count)..];
        }
        return null;
    }

    private static string? QuantProblem(ReadOnlySpan<byte> s, Span<bool> tables)
    {
        while (s.Length > 0)
        {
            int precision = s[0] >> 4, id = s[0] & 15;
            if (precision > 1 || id > 3) return $"a quantisation table has precision {precision} and number {id}";
            // One byte, then 64 entries of one or two bytes: 65 or 129 in all.
            var size = 1 + 64 * (precision + 1);
            if (s.Length < size) return $"quantisation table {id} lies outside its segment";
            tables[id] = true;
            s = s[size..];
        }
        return null;
    }

    /// <summary>
    /// The segment is a count, a pair of component id and table numbers for each component, and
    /// three closing bytes; 3 components take 10 bytes.
    /// </summary>
    private static string? ScanProblem(ReadOnlySpan<byte> s, ref Frame frame, Span<bool> dc, Span<bool> ac, Span<bool> tables)
    {
        if (!frame.seen) return "a scan comes before the frame header";
        if (s.Length < 1) return "a scan header is cut short";
        int n = s[0];
        if (n < 1 || n > frame.components || s.Length != 1 + 2 * n + 3) return $"a scan header of {s.Length + 2} bytes for {n} components does not fit the frame";
        int start = s[1 + 2 * n], end = s[2 + 2 * n], high = s[3 + 2 * n] >> 4, low = s[3 + 2 * n] & 15;
        if (frame.progressive)
        {
            // A progressive scan carries either DC alone (0..0) or AC alone, the latter for a
            // single component: 1..5 over one component passes, 0..5 does not.
            if (start > end || end > 63 || high > 13 || low > 13 || (start == 0) != (end == 0) || (start > 0 && n != 1))
                return $"a progressive scan has spectral range {start}..{end} and bits {high}/{low} over {n} components";
        }
        else if (start != 0 || end != 63 || high != 0 || low != 0)
        {
            return "a scan of a sequential JPEG has progressive fields";
        }
        for (var i = 0; i < n; i++)
        {
            var id = s[1 + 2 * i];
            // Cut to the components in use, so that an unfilled slot can't match an id.
            var which = frame.ids[..frame.components].IndexOf(id);
            if (which < 0) return $"a scan names component {id}, which the frame does not have";
            if (!tables[frame.quant[which]]) return $"component {id} uses quantisation table {frame.quant[which]}, which is not defined";
            int dcTable = s[2 + 2 * i] >> 4, acTable = s[2 + 2 * i] & 15;
            // A DC refinement scan (high above 0) reads plain bits and needs no Huffman table. A
            // sequential scan has start and high at 0, so it needs both kinds.
            var needsDc = start == 0 && high == 0;
            var needsAc = !frame.progressive || start > 0;
            if (needsDc && (dcTable > 3 || !dc[dcTable])) return $"a scan of component {id} uses DC Huffman table {dcTable}, which is not defined";
            if (needsAc && (acTable > 3 || !ac[acTable])) return $"a scan of component {id} uses AC Huffman table {acTable}, which is not defined";
        }
        return null;
    }

    /// <summary>Where the marker after a scan's coded data starts, or -1 when the file ends first.</summary>
    private static int EndOfScan(ReadOnlySpan<byte> b, int pos)
    {
        while (true)
        {
            var ff = b[pos..].IndexOf((byte)0xFF);
            if (ff < 0) return -1;
            // For 12 FF 00 34 FF D9 the stuffed pair at 1 is skipped and 4 is returned, the 0xFF
            // itself, which is where Problem expects to resume.
            pos += ff;
            if (pos + 1 >= b.Length) return -1;
            var next = b[pos + 1];
            // A stuffed zero or a restart marker belongs to the coded data; a fill byte precedes a marker.
            if (next == 0x00 || next is >= 0xD0 and <= 0xD7) pos += 2;
            else if (next == 0xFF) pos++;
            else return pos;
        }
    }
}
