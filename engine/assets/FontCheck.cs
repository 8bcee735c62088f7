using System.Buffers.Binary;

namespace engine;

/// <summary>
/// Checks a TrueType or OpenType font in managed code before the native rasteriser reads it. The
/// rasteriser follows the font's offsets without bounds checks, so everything it will read is
/// checked here first: the table directory, the tables it needs, the character map it picks (and
/// every glyph that map can give), the glyph locations and outlines, composite glyphs (no cycles,
/// bounded depth), the horizontal metrics, and glyph boxes small enough to rasterise. Fonts with CFF
/// outlines are refused.
/// </summary>
public static class FontCheck
{
    // Deeper composites than real fonts use; the rasteriser recurses once per level.
    private const int MaxComponentDepth = 16;

    // A glyph box may be this many line heights wide or tall; the rasteriser allocates its bitmap from it.
    private const int MaxGlyphExtent = 8;

    private sealed class BadFont(string message) : Exception(message);

    /// <summary>Throws <see cref="InvalidDataException"/> naming the font and what is wrong with it.</summary>
    public static void Check(ReadOnlySpan<byte> data, string name)
    {
        if (Problem(data) is { } problem) throw new InvalidDataException($"font '{name}' is refused: {problem}");
    }

    /// <summary>What is wrong with the font, or null when the rasteriser may read it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        try
        {
            CheckFont(data);
            return null;
        }
        catch (BadFont e)
        {
            return e.Message;
        }
    }

    private readonly ref struct Table(ReadOnlySpan<byte> data, string tag)
    {
        public readonly ReadOnlySpan<byte> data = data;
        public readonly string tag = tag;

        public int length => data.Length;

        public void Need(long offset, long count, string what)
        {
            if (!Holds(offset, count)) Outside(what);
        }

        public bool Holds(long offset, long count) => offset >= 0 && count >= 0 && offset + count <= data.Length;

        // Messages naming a glyph are made only on failure: a font has tens of thousands of glyphs.
        public void Outside(string what) => throw new BadFont($"table '{tag}': {what} lies outside the table");

        public int U16(long at)
        {
            if ((ulong)at + 2 > (ulong)data.Length) Outside("a field");
            return (data[(int)at] << 8) | data[(int)at + 1];
        }

        // Read byte by byte: these run for every glyph, and this compiles to a few instructions.
        public int S16(long at) => (short)U16(at);

        public long U32(long at)
        {
            if ((ulong)at + 4 > (ulong)data.Length) Outside("a field");
            var i = (int)at;
            return (uint)(data[i] << 24 | data[i + 1] << 16 | data[i + 2] << 8 | data[i + 3]);
        }

        public int U8(long at)
        {
            if ((ulong)at >= (ulong)data.Length) Outside("a field");
            return data[(int)at];
        }
    }

    private static void Fail(string message) => throw new BadFont(message);

    private static void CheckFont(ReadOnlySpan<byte> d)
    {
        var file = new Table(d, "file");
        if (d.Length < 12) Fail("the file is shorter than a font header");
        var version = file.U32(0);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) Fail("the file is not a TrueType or OpenType font");
        var numTables = file.U16(4);
        if (numTables == 0) Fail("the table directory is empty");
        file.Need(12, 16L * numTables, "the table directory");
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            var offset = file.U32(record + 8);
            var length = file.U32(record + 12);
            if (offset + length > d.Length) Fail($"table '{TagAt(d, record)}' lies outside the file");
        }

        var head = Find(d, numTables, "head", required: true);
        var hhea = Find(d, numTables, "hhea", required: true);
        var maxp = Find(d, numTables, "maxp", required: true);
        var hmtx = Find(d, numTables, "hmtx", required: true);
        var cmap = Find(d, numTables, "cmap", required: true);
        var glyf = Find(d, numTables, "glyf", required: false);

        head.Need(0, 54, "the header");
        var unitsPerEm = head.U16(18);
        if (unitsPerEm is < 16 or > 16384) Fail($"table 'head': units per em {unitsPerEm} is not between 16 and 16384");
        var locaFormat = head.S16(50);
        maxp.Need(0, 6, "the glyph count");
        var numGlyphs = maxp.U16(4);
        if (numGlyphs == 0) Fail("table 'maxp': the font has no glyphs");
        hhea.Need(0, 36, "the header");
        var lineHeight = hhea.S16(4) - hhea.S16(6);
        if (lineHeight <= 0) Fail("table 'hhea': the ascent is not above the descent");
        var numberOfHMetrics = hhea.U16(34);
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs)
            Fail($"table 'hhea': {numberOfHMetrics} horizontal metrics for {numGlyphs} glyphs");
        hmtx.Need(0, 4L * numberOfHMetrics + 2L * (numGlyphs - numberOfHMetrics), "the metrics of every glyph");

        CheckCmap(cmap, numGlyphs);

        if (HasTable(d, numTables, "glyf"))
        {
            if (locaFormat is not (0 or 1)) Fail($"table 'head': glyph location format {locaFormat} is neither 0 nor 1");
            var loca = Find(d, numTables, "loca", required: true);
            CheckGlyphs(glyf, loca, locaFormat, numGlyphs, lineHeight);
        }
        else
        {
            // CFF outlines are programs the rasteriser runs, with no bound on the boxes they draw;
            // they would need an interpreter of their own to check, so only TrueType outlines are taken.
            Fail("the font has CFF outlines; only fonts with TrueType outlines ('glyf') are accepted");
        }
    }

    private static string TagAt(ReadOnlySpan<byte> d, int record)
    {
        Span<char> tag = stackalloc char[4];
        for (var i = 0; i < 4; i++) tag[i] = d[record + i] is >= 32 and < 127 ? (char)d[record + i] : '?';
        return new string(tag);
    }

    private static bool HasTable(ReadOnlySpan<byte> d, int numTables, string tag) => IndexOf(d, numTables, tag) >= 0;

    // The first record with the tag, as the rasteriser finds it.
    private static int IndexOf(ReadOnlySpan<byte> d, int numTables, string tag)
    {
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + 16 * i;
            if (d[record] == tag[0] && d[record + 1] == tag[1] && d[record + 2] == tag[2] && d[record + 3] == tag[3]) return record;
        }
        return -1;
    }

    private static Table Find(ReadOnlySpan<byte> d, int numTables, string tag, bool required)
    {
        var record = IndexOf(d, numTables, tag);
        if (record < 0)
        {
            if (required) Fail($"the font has no '{tag}' table");
            return new Table(default, tag);
        }
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(record + 8)..]);
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(record + 12)..]);
        return new Table(d.Slice(offset, length), tag);
    }

    private static void CheckGlyph(long id, int numGlyphs, string where)
    {
        if (id >= numGlyphs) BadGlyph(id, numGlyphs, where);
    }

    private static void BadGlyph(long id, int numGlyphs, string where) => Fail($"table 'cmap': {where} maps to glyph {id} of {numGlyphs}");

    // The rasteriser takes the last Unicode map of the directory (Microsoft BMP or full, or the Unicode platform).
    private static void CheckCmap(Table cmap, int numGlyphs)
    {
        var count = cmap.U16(2);
        cmap.Need(4, 8L * count, "the encoding records");
        long chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            var platform = cmap.U16(record);
            var encoding = cmap.U16(record + 2);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = cmap.U32(record + 4);
        }
        if (chosen < 0) Fail("table 'cmap': the font has no Unicode character map");
        var at = chosen;
        var format = cmap.U16(at);
        switch (format)
        {
            case 0:
            {
                var length = cmap.U16(at + 2);
                if (length < 6) Fail("table 'cmap': a format 0 map is shorter than its header");
                cmap.Need(at, length, "the format 0 map");
                for (var c = 0; c < length - 6; c++)
                    if (cmap.U8(at + 6 + c) is var glyph && glyph >= numGlyphs) BadGlyph(glyph, numGlyphs, $"character {c}");
                break;
            }
            case 6:
            {
                var first = cmap.U16(at + 6);
                var entries = cmap.U16(at + 8);
                cmap.Need(at + 10, 2L * entries, "the format 6 map");
                for (var i = 0; i < entries; i++)
                    if (cmap.U16(at + 10 + 2 * i) is var glyph && glyph >= numGlyphs) BadGlyph(glyph, numGlyphs, $"character {first + i}");
                break;
            }
            case 4:
                CheckFormat4(cmap, at, numGlyphs);
                break;
            case 12 or 13:
            {
                var groups = cmap.U32(at + 12);
                cmap.Need(at + 16, 12 * groups, $"the format {format} groups");
                for (long g = 0; g < groups; g++)
                {
                    var start = cmap.U32(at + 16 + 12 * g);
                    var end = cmap.U32(at + 20 + 12 * g);
                    var glyph = cmap.U32(at + 24 + 12 * g);
                    if (end < start || end > 0x10FFFF) Fail($"table 'cmap': group {g} runs from {start} to {end}");
                    var last = format == 12 ? glyph + (end - start) : glyph;
                    if (last >= numGlyphs) BadGlyph(last, numGlyphs, $"group {g}");
                }
                break;
            }
            default:
                Fail($"table 'cmap': the Unicode map has format {format}, which the rasteriser cannot read");
                break;
        }
    }

    private static void CheckFormat4(Table cmap, long at, int numGlyphs)
    {
        var segX2 = cmap.U16(at + 6);
        if (segX2 == 0 || segX2 % 2 != 0) Fail("table 'cmap': the format 4 map has no whole segments");
        var segments = segX2 / 2;
        // The rasteriser's binary search trusts these three fields, so they must be the ones the segment count gives.
        var power = 1;
        var log = 0;
        while (power * 2 <= segments)
        {
            power *= 2;
            log++;
        }
        if (cmap.U16(at + 8) != 2 * power || cmap.U16(at + 10) != log || cmap.U16(at + 12) != segX2 - 2 * power)
            Fail("table 'cmap': the format 4 search fields do not match its segment count");
        var ends = at + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        cmap.Need(ends, 4L * segX2 + 2, "the format 4 segments");
        for (var s = 0; s < segments; s++)
        {
            var end = cmap.U16(ends + 2 * s);
            var start = cmap.U16(starts + 2 * s);
            var delta = cmap.S16(deltas + 2 * s);
            var rangeOffset = cmap.U16(rangeOffsets + 2 * s);
            if (start > end) continue; // never matched by a lookup
            for (var c = start; c <= end; c++)
            {
                long glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var address = rangeOffsets + 2 * s + rangeOffset + 2L * (c - start);
                    glyph = cmap.U16(address);
                }
                if (glyph >= numGlyphs) BadGlyph(glyph, numGlyphs, $"character U+{c:X4}");
            }
        }
    }

    private static long GlyphOffset(Table loca, int format, int index) =>
        format == 0 ? 2L * loca.U16(2L * index) : loca.U32(4L * index);

    private static unsafe void CheckGlyphs(Table glyf, Table loca, int locaFormat, int numGlyphs, int lineHeight)
    {
        loca.Need(0, (numGlyphs + 1L) * (locaFormat == 0 ? 2 : 4), "a location for every glyph");
        // Depth of each composite's components: 0 not known yet, -1 being walked (a cycle if met again).
        var depth = new int[numGlyphs];
        // Every glyph on its own first, in slices on several threads: a large font has tens of thousands.
        fixed (byte* glyfBytes = glyf.data, locaBytes = loca.data)
            new GlyphPass(glyfBytes, glyf.length, locaBytes, loca.length, locaFormat, numGlyphs, lineHeight, depth).Run();
        // Then how deep composites nest, and whether one contains itself.
        for (var g = 0; g < numGlyphs; g++)
            if (depth[g] == 0) Depth(glyf, loca, locaFormat, numGlyphs, g, depth, 1);
    }

    /// <summary>
    /// Checks glyphs one by one (location, box, outline, component records), slice after slice, on
    /// the calling thread and a few pool threads. A failure is reported from the earliest slice that
    /// failed, so what is reported does not depend on which thread got there first.
    /// </summary>
    private sealed unsafe class GlyphPass(byte* glyf, int glyfLength, byte* loca, int locaLength, int locaFormat, int numGlyphs, int lineHeight, int[] depth)
    {
        private const int SliceGlyphs = 2048;
        private const int MaxHelpers = 7;

        private readonly int slices_ = (numGlyphs + SliceGlyphs - 1) / SliceGlyphs;
        private readonly ManualResetEventSlim finished_ = new(false);
        private int next_;
        private int done_;
        private int failed_slice_ = int.MaxValue;
        private Exception? failure_;

        public void Run()
        {
            var helpers = Math.Min(Math.Min(slices_ - 1, Environment.ProcessorCount - 1), MaxHelpers);
            for (var i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static pass => pass.Work(), this, preferLocal: false);
            // The caller works too, so the pass finishes even when no pool thread is free; a helper that
            // starts after every slice is taken leaves at once, without touching the font.
            Work();
            if (Volatile.Read(ref done_) < slices_) finished_.Wait();
            if (failure_ is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure_);
        }

        private void Work()
        {
            while (true)
            {
                var slice = Interlocked.Increment(ref next_) - 1;
                if (slice >= slices_) return;
                if (slice < Volatile.Read(ref failed_slice_))
                {
                    try
                    {
                        CheckSlice(slice);
                    }
                    catch (Exception e)
                    {
                        // Caught here whatever it is: an exception must not escape a pool thread.
                        lock (finished_)
                        {
                            if (slice < failed_slice_)
                            {
                                failed_slice_ = slice;
                                failure_ = e;
                            }
                        }
                    }
                }
                if (Interlocked.Increment(ref done_) == slices_) finished_.Set();
            }
        }

        private void CheckSlice(int slice)
        {
            var glyfTable = new Table(new ReadOnlySpan<byte>(glyf, glyfLength), "glyf");
            var locaTable = new Table(new ReadOnlySpan<byte>(loca, locaLength), "loca");
            var end = Math.Min(numGlyphs, (slice + 1) * SliceGlyphs);
            for (var g = slice * SliceGlyphs; g < end; g++)
                if (CheckGlyph(glyfTable, locaTable, locaFormat, numGlyphs, lineHeight, g)) depth[g] = 1;
        }
    }

    private static (long start, long end) GlyphRange(Table glyf, Table loca, int locaFormat, int g)
    {
        var start = GlyphOffset(loca, locaFormat, g);
        var end = GlyphOffset(loca, locaFormat, g + 1);
        if (end < start) Fail($"table 'loca': glyph {g} ends before it starts");
        if (!glyf.Holds(start, end - start)) glyf.Outside($"glyph {g}");
        if (end > start && end - start < 10) Fail($"table 'glyf': glyph {g} is shorter than its header");
        return (start, end);
    }

    // Checks one glyph without following its components; true when it has none (a simple or empty glyph).
    private static bool CheckGlyph(Table glyf, Table loca, int locaFormat, int numGlyphs, int lineHeight, int g)
    {
        var (start, end) = GlyphRange(glyf, loca, locaFormat, g);
        if (end == start) return true;
        var contours = glyf.S16(start);
        var xMin = glyf.S16(start + 2);
        var yMin = glyf.S16(start + 4);
        var xMax = glyf.S16(start + 6);
        var yMax = glyf.S16(start + 8);
        if (xMin > xMax || yMin > yMax) Fail($"table 'glyf': glyph {g} has an inside-out box");
        if (xMax - xMin > MaxGlyphExtent * lineHeight || yMax - yMin > MaxGlyphExtent * lineHeight)
            Fail($"table 'glyf': glyph {g} is more than {MaxGlyphExtent} line heights across");
        if (contours >= 0)
        {
            CheckSimpleGlyph(glyf, g, start, end, contours);
            return true;
        }
        var glyph = new Table(glyf.data[(int)start..(int)end], "glyf");
        long at = 10;
        while (NextComponent(glyph, ref at, g, numGlyphs, out _)) { }
        return false;
    }

    // Returns the composite's depth (1 for a glyph without components); level is how deep the walk is now.
    private static int Depth(Table glyf, Table loca, int locaFormat, int numGlyphs, int g, int[] depth, int level)
    {
        if (depth[g] > 0)
        {
            if (level + depth[g] - 1 > MaxComponentDepth) Fail($"table 'glyf': a composite glyph nests deeper than {MaxComponentDepth}");
            return depth[g];
        }
        if (level > MaxComponentDepth) Fail($"table 'glyf': a composite glyph nests deeper than {MaxComponentDepth}");
        if (depth[g] < 0) Fail($"table 'glyf': composite glyph {g} contains itself");
        depth[g] = -1;
        var (start, end) = GlyphRange(glyf, loca, locaFormat, g);
        var glyph = new Table(glyf.data[(int)start..(int)end], "glyf");
        long at = 10;
        var deepest = 0;
        bool more;
        do
        {
            more = NextComponent(glyph, ref at, g, numGlyphs, out var component);
            deepest = Math.Max(deepest, Depth(glyf, loca, locaFormat, numGlyphs, component, depth, level + 1));
        }
        while (more);
        depth[g] = deepest + 1;
        return depth[g];
    }

    private static void CheckSimpleGlyph(Table glyf, int g, long start, long end, int contours)
    {
        if (contours == 0) return;
        var glyph = new Table(glyf.data[(int)start..(int)end], "glyf");
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var endPoint = glyph.U16(10 + 2L * c);
            if (endPoint <= last) Fail($"table 'glyf': glyph {g} has contour ends out of order");
            last = endPoint;
        }
        var points = last + 1;
        var instructions = glyph.U16(10 + 2L * contours);
        long at = 12 + 2L * contours + instructions;
        // The flags, with their repeats, then one or two bytes a coordinate as each flag says.
        long xBytes = 0, yBytes = 0;
        var bytes = glyph.data;
        for (var p = 0; p < points;)
        {
            if ((ulong)at >= (ulong)bytes.Length) glyph.Outside("a field");
            var flag = bytes[(int)at++];
            var repeat = 1;
            if ((flag & 8) != 0) repeat += glyph.U8(at++);
            repeat = Math.Min(repeat, points - p);
            xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            p += repeat;
        }
        if (!glyph.Holds(at, xBytes + yBytes)) glyph.Outside($"the coordinates of glyph {g}");
    }

    // Reads the component record at 'at' of a composite glyph and moves past it; true when another follows.
    private static bool NextComponent(Table glyph, ref long at, int g, int numGlyphs, out int component)
    {
        var flags = glyph.U16(at);
        component = glyph.U16(at + 2);
        at += 4;
        // Components placed by matching points are not something the rasteriser can do.
        if ((flags & 2) == 0) Fail($"table 'glyf': composite glyph {g} places a component by matching points");
        at += (flags & 1) != 0 ? 4 : 2;
        at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
        if (!glyph.Holds(0, at)) glyph.Outside($"the components of glyph {g}");
        if (component >= numGlyphs) Fail($"table 'glyf': composite glyph {g} uses glyph {component} of {numGlyphs}");
        return (flags & 0x20) != 0;
    }
}
