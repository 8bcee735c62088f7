/*
 * Checks that FontCheck.Problem gives null for the game's own fonts and a message naming the fault
 * for a spoilt one. Spoilt fonts are copies of one good font, changed by Damage or by the test
 * itself, and FontAsset.FromBytes has to refuse the same bytes. Damage picks its change by the
 * name in the InlineData, so a new case needs an entry in both places.
 */
using engine;
using Xunit;

namespace tests;

/// <summary>Fonts are read by a native rasteriser that trusts their offsets, so they are checked before it sees them.</summary>
public class FontCheckTests
{
    /// <summary>
    /// Shared by the tests, while Damage and the setters write in place: work on sans.Copy(), or
    /// one test's damage would show up in the next.
    /// </summary>
    private static readonly FontBytes sans = FontBytes.Content("DejaVuSans.ttf");

    /// <summary>
    /// Null means no fault was found, so this guards against a rule too strict for the fonts in the
    /// game's bundles.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("WenQuanYiMicroHei.ttf")]
    public void TheGamesOwnFontsPass(string file) => Assert.Null(FontCheck.Problem(FontBytes.Content(file).data));

    [Theory]
    [InlineData("table past the file", "table 'glyf' lies outside the file")]
    [InlineData("truncated file", "lies outside the file")]
    [InlineData("directory past the file", "lies outside the table")]
    [InlineData("glyph past its table", "table 'glyf': glyph")]
    [InlineData("glyph ending before it starts", "ends before it starts")]
    [InlineData("no horizontal metrics", "table 'hhea': 0 horizontal metrics for")]
    [InlineData("short metrics table", "table 'hmtx': the metrics of every glyph lies outside the table")]
    [InlineData("untrusted search fields", "table 'cmap': the format 4 search fields do not match its segment count")]
    [InlineData("character to a missing glyph", "maps to glyph")]
    [InlineData("unknown map format", "which the rasteriser cannot read")]
    [InlineData("composite containing itself", "contains itself")]
    [InlineData("composite of a missing glyph", "uses glyph")]
    [InlineData("composite by matching points", "places a component by matching points")]
    [InlineData("inside-out glyph box", "has an inside-out box")]
    [InlineData("glyph box too large to rasterise", "line heights across")]
    [InlineData("contour ends out of order", "has contour ends out of order")]
    [InlineData("instructions past the glyph", "lies outside the table")]
    [InlineData("no line height", "the ascent is not above the descent")]
    [InlineData("zero units per em", "units per em 0")]
    [InlineData("bad location format", "glyph location format 7")]
    [InlineData("CFF outlines", "only fonts with TrueType outlines")]
    public void ABadFontIsRefusedNamingWhatIsWrong(string damage, string problem)
    {
        var f = Damage(sans.Copy(), damage);

        // A null verdict fails here as well, since nothing is contained in a null string.
        Assert.Contains(problem, FontCheck.Problem(f.data));
        var e = Assert.Throws<InvalidDataException>(() => FontAsset.FromBytes(f.data, "Broken"));
        Assert.StartsWith("font 'Broken' is refused: ", e.Message);
    }

    [Fact]
    public void OfTwoBadGlyphsFarApartTheFirstIsReportedEveryTime()
    {
        // Glyphs are checked in slices on several threads; which thread finishes first must not change the verdict.
        var f = sans.Copy();
        var early = f.FindGlyph(c => c > 0);
        // An empty glyph has no header, and reading its contour count would pick up bytes that
        // belong to something else, hence the length test first.
        var late = Enumerable.Range(f.numGlyphs - 200, 200).First(g => f.Glyph(g).length >= 10 && f.S16(f.Glyph(g).offset) > 0);
        var at = f.Glyph(late).offset;
        // The two glyphs get different faults, xMin 2000 over xMax 100 here and a box 65535 units
        // tall below, so the message shows which one was reported.
        f.Set16(at + 2, 2000);
        f.Set16(at + 6, 100);
        at = f.Glyph(early).offset;
        f.Set16(at + 4, -32768);
        f.Set16(at + 8, 32767);

        for (var i = 0; i < 20; i++)
            Assert.Equal($"table 'glyf': glyph {early} is more than 8 line heights across", FontCheck.Problem(f.data));
    }

    /// <summary>
    /// Changes f in place and returns it, except for the truncated file, which comes back as a new,
    /// shorter FontBytes. An unknown name throws, so a mistyped case cannot go on with an undamaged
    /// font.
    /// </summary>
    private static FontBytes Damage(FontBytes f, string damage)
    {
        var head = f.Table("head").offset;
        var hhea = f.Table("hhea").offset;
        var map = f.UnicodeMap();
        switch (damage)
        {
            // Only the offset in the directory record moves: the table now starts 10 bytes before
            // the end of the file and keeps its old length.
            case "table past the file": f.Set32(f.Record("glyf") + 8, f.data.Length - 10); break;
            case "truncated file": return new FontBytes(f.data[..(f.data.Length / 2)]);
            case "directory past the file": f.Set16(f.Table("cmap").offset + 2, 0xFFFF); break;
            case "glyph past its table":
            {
                var loca = f.Table("loca").offset;
                // The location table has one entry more than there are glyphs; the extra one is
                // the end of the last glyph.
                var last = f.numGlyphs;
                if (f.S16(head + 50) == 1) f.Set32(loca + 4 * last, 0x7FFFFFF0);
                else f.Set16(loca + 2 * last, 0xFFFF);
                break;
            }
            case "glyph ending before it starts":
            {
                var loca = f.Table("loca").offset;
                // Entry 1 is the start of glyph 1 and entry 2 its end. Short entries hold half the
                // offset, so 2 off a wide entry and 1 off a short one both put the end two bytes
                // before the start.
                if (f.S16(head + 50) == 1) f.Set32(loca + 4 * 2, f.U32(loca + 4) - 2);
                else f.Set16(loca + 2 * 2, f.U16(loca + 2) - 1);
                break;
            }
            case "no horizontal metrics": f.Set16(hhea + 34, 0); break;
            case "short metrics table": f.Set32(f.Record("hmtx") + 12, 8); break;
            case "untrusted search fields": f.Set16(f.UseFormat4Map() + 10, 0xFFFF); break;
            case "character to a missing glyph":
            {
                // A segment mapped by a delta is pushed past the last glyph.
                map = f.UseFormat4Map();
                // The count is stored doubled. Each array below takes 2 bytes per segment: start
                // codes, deltas and range offsets follow the end codes and 2 bytes of padding.
                var segments = f.U16(map + 6) / 2;
                for (var s = 0; s < segments; s++)
                {
                    var start = f.U16(map + 16 + 2 * segments + 2 * s);
                    var rangeOffset = map + 16 + 6 * segments + 2 * s;
                    // Only a range offset of 0 makes the glyph plain start + delta, and a start of
                    // 0xFFFF is the closing segment.
                    if (f.U16(rangeOffset) != 0 || start == 0xFFFF) continue;
                    var delta = map + 16 + 4 * segments + 2 * s;
                    // The sum wraps at 65536. With 6000 glyphs and a start of 61440 the delta is
                    // 10096, and 61440 + 10096 wraps to 6000, one past the last glyph, 5999.
                    f.Set16(delta, (f.numGlyphs - start) & 0xFFFF);
                    return f;
                }
                throw new InvalidOperationException("no delta segment");
            }
            case "unknown map format": f.Set16(map, 8); break;
            case "composite containing itself":
            {
                // A negative contour count marks a composite; its first component has flags at +10
                // and a glyph index at +12.
                var g = f.FindGlyph(c => c < 0);
                f.Set16(f.Glyph(g).offset + 12, g);
                break;
            }
            case "composite of a missing glyph":
                f.Set16(f.Glyph(f.FindGlyph(c => c < 0)).offset + 12, f.numGlyphs);
                break;
            case "composite by matching points":
            {
                var at = f.Glyph(f.FindGlyph(c => c < 0)).offset + 10;
                // Bit 1 says the component's arguments are offsets; cleared, they are point
                // numbers to match.
                f.Set16(at, f.U16(at) & ~2);
                break;
            }
            case "inside-out glyph box":
            {
                var at = f.Glyph(f.FindGlyph(c => c > 0)).offset;
                f.Set16(at + 2, 2000);
                f.Set16(at + 6, 100);
                break;
            }
            case "glyph box too large to rasterise":
            {
                var at = f.Glyph(f.FindGlyph(c => c > 0)).offset;
                f.Set16(at + 4, -32768);
                f.Set16(at + 8, 32767);
                break;
            }
            case "contour ends out of order":
            {
                var at = f.Glyph(f.FindGlyph(c => c >= 2)).offset;
                // The second contour's end is made equal to the first, where ends have to rise;
                // that is why the glyph needs two contours.
                f.Set16(at + 12, f.U16(at + 10));
                break;
            }
            case "instructions past the glyph":
            {
                var at = f.Glyph(f.FindGlyph(c => c == 1)).offset;
                // With exactly one contour its end point fills +10, so the instruction length is
                // at +12.
                f.Set16(at + 12, 0xFFFF);
                break;
            }
            case "no line height": f.Set16(hhea + 6, f.U16(hhea + 4)); break;
            case "zero units per em": f.Set16(head + 18, 0); break;
            case "bad location format": f.Set16(head + 50, 7); break;
            case "CFF outlines":
            {
                f.Set32(0, 0x4F54544F);
                // The record is found by its tag, so it has to be looked up before the tag is
                // overwritten.
                var r = f.Record("glyf");
                "CFF "u8.CopyTo(f.data.AsSpan(r));
                break;
            }
            default: throw new ArgumentException(damage);
        }
        return f;
    }
}
