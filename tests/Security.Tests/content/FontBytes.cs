using System.Buffers.Binary;

namespace tests;

/// <summary>A font file's bytes with the few lookups the font tests need to aim a change at one field.</summary>
internal sealed class FontBytes(byte[] data)
{
    public readonly byte[] data = data;

    public static FontBytes Content(string file)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ostrum.slnx"))) dir = dir.Parent;
        return new FontBytes(File.ReadAllBytes(Path.Combine(dir!.FullName, "content", "Bundles", "fonts", file)));
    }

    public FontBytes Copy() => new((byte[])data.Clone());

    public int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    public int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));

    public long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));

    public void Set16(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), (ushort)value);

    public void Set32(int at, long value) => BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), (uint)value);

    /// <summary>The offset of a table's directory record.</summary>
    public int Record(string tag)
    {
        for (var i = 0; i < U16(4); i++)
        {
            var r = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(data, r, 4) == tag) return r;
        }
        throw new InvalidOperationException("no table " + tag);
    }

    public (int offset, int length) Table(string tag)
    {
        var r = Record(tag);
        return ((int)U32(r + 8), (int)U32(r + 12));
    }

    public int numGlyphs => U16(Table("maxp").offset + 4);

    /// <summary>Where a glyph's bytes start in the file and how many there are.</summary>
    public (int offset, int length) Glyph(int g)
    {
        var loca = Table("loca").offset;
        var wide = S16(Table("head").offset + 50) == 1;
        long start = wide ? U32(loca + 4 * g) : 2L * U16(loca + 2 * g);
        long end = wide ? U32(loca + 4 * g + 4) : 2L * U16(loca + 2 * g + 2);
        return (Table("glyf").offset + (int)start, (int)(end - start));
    }

    /// <summary>The first glyph whose header satisfies the test (its contour count given).</summary>
    public int FindGlyph(Func<int, bool> contours)
    {
        for (var g = 0; g < numGlyphs; g++)
        {
            var (at, length) = Glyph(g);
            if (length >= 10 && contours(S16(at))) return g;
        }
        throw new InvalidOperationException("no such glyph");
    }

    /// <summary>Points every Unicode record at the font's format 4 map, so the rasteriser reads that one; its file offset.</summary>
    public int UseFormat4Map()
    {
        var cmap = Table("cmap").offset;
        var records = U16(cmap + 2);
        var format4 = -1L;
        for (var i = 0; i < records; i++)
            if (U16(cmap + (int)U32(cmap + 8 + 8 * i)) == 4) format4 = U32(cmap + 8 + 8 * i);
        for (var i = 0; i < records; i++)
        {
            var r = cmap + 4 + 8 * i;
            if ((U16(r) == 3 && U16(r + 2) is 1 or 10) || U16(r) == 0) Set32(r + 4, format4);
        }
        return cmap + (int)format4;
    }

    /// <summary>The file offset of the Unicode character map the rasteriser reads (the last Unicode record).</summary>
    public int UnicodeMap()
    {
        var cmap = Table("cmap").offset;
        var chosen = -1;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var r = cmap + 4 + 8 * i;
            var platform = U16(r);
            var encoding = U16(r + 2);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = cmap + (int)U32(r + 4);
        }
        return chosen;
    }
}
