/*
 * Checks the checksum and folder-move helpers of MD5Util against known digests and real files. The
 * tests that touch the disk make their own TempDir and dispose of it on exit, so no state passes
 * from one test to another.
 */
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class MD5UtilTests
{
    /// <summary>
    /// The third row pins the encoding: U+00E9 becomes the two bytes C3 A9 in UTF-8, while a
    /// one-byte encoding would give another digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("\u00e9", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void TextChecksumIsTheMd5OfItsUtf8BytesInLowerCaseHex(string text, string expected) =>
        Assert.Equal(expected, MD5Util.MD5(text));

    [Fact]
    public void FileAndStreamChecksumsAgreeAndAMissingFileNamesTheFailure()
    {
        using var dir = new TempDir();
        var file = dir.Write("a.bin", "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Util.MD5file(file));
        using (var fs = File.OpenRead(file)) Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Util.MD5file(fs));

        var missing = Path.Combine(dir.path, "missing.bin");
        // Assert.Throws accepts the exact type alone, so the FileNotFoundException subclass must
        // not escape as it is; its text has to arrive inside a plain IOException.
        var e = Assert.Throws<IOException>(() => MD5Util.MD5file(missing));
        Assert.Equal("MD5file() fail, error:Could not find file '" + missing + "'.", e.Message);
    }

    [Fact]
    public void MoveDirFileKeepsTheLayoutOverwritesAndLeavesAnEmptySource()
    {
        using var dir = new TempDir();
        dir.Write("src/top.txt", "new top");
        dir.Write("src/a/b/deep.txt", "deep");
        dir.Write("dst/top.txt", "old top");
        dir.Write("dst/keep.txt", "keep");
        var src = Path.Combine(dir.path, "src");
        var dst = Path.Combine(dir.path, "dst");

        MD5Util.MoveDirFile(src, dst, overwrite: true);

        Assert.Equal("new top", File.ReadAllText(Path.Combine(dst, "top.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(dst, "a", "b", "deep.txt")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(dst, "keep.txt")));
        Assert.True(Directory.Exists(src));
        // The source folder itself survives, but its emptied subfolders a and a/b must be gone
        // too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(src));
    }
}
