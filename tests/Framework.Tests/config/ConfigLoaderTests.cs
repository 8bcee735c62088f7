/*
 * Checks how ConfigLoader fills a ConfigParser from a real folder (SetLoadFromFile) or from text
 * assets (SetLoadFromAsset). A test writes its tables under dir_, selects the source and the
 * encryption, calls LoadConfig, then compares the parser's rows. LoadConfig logs a failed table
 * instead of throwing, so failures are asserted on the text captured in log_. The source and
 * encryption settings are static and last until the base class resets them.
 */
using engine;
using ostrum;
using testkit;
using Xunit;
using static tests.ConfigTestText;

namespace tests;

/// <summary>Loading tables from a real folder and from the built-in resources' "ConfigAB" folder, plain and encrypted.</summary>
public sealed class ConfigLoaderTests : BuiltinConfigTest
{

    private void WriteAsset(string name, string text) => dir_.Write("ConfigAB/" + name + ".txt", text);

    /// <summary>
    /// Fails unless exactly one error was logged, so a caller also proves that the failure was not
    /// reported twice.
    /// </summary>
    private string SingleError()
    {
        var errors = log_.errors.ToArray();
        return Assert.Single(errors);
    }

    [Fact]
    public void FolderModeReadsPlainFilesEvenWhenEncryptionIsOn()
    {
        dir_.Write("tables/Texts.txt", KeyTextTable(3));
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
        ConfigLoader.SetEncrypt(true, Key, IV);
        var parser = new ConfigParser<KeyTextRow>();
        ConfigLoader.LoadConfig(parser, "Texts");
        Assert.Equal(new[] { 1, 2, 3 }, parser.GetDatas().Keys);
        log_.AssertClean();

        // Folder mode does not clear the parser: its line count goes on, so the second read's names row is a data row.
        ConfigLoader.LoadConfig(parser, "Texts");
        // KeyTextTable(3) has five lines, counted as rows 0 to 4, so the second read starts at row
        // 5 and tries to convert the heading "ID" to a number.
        Assert.StartsWith("parse Texts failed! \nSystem.IO.InvalidDataException: convert filed ID from value ID failed! row:5 col: 0 \n", SingleError());
        Assert.Equal(3, parser.GetDatas().Count);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../outside")]
    public void FolderModeRefusesTableNamesThatLeaveTheFolder(string name)
    {
        // The target exists just above the table folder, so two of the names would find a real
        // file if the path were not refused. Writing keep.txt creates the folder itself.
        dir_.Write("outside.txt", KeyTextTable(1));
        dir_.Write("tables/keep.txt", "");
        ConfigLoader.SetLoadFromFile(Path.Combine(dir_.path, "tables"));
        var parser = new ConfigParser<KeyTextRow>();
        ConfigLoader.LoadConfig(parser, name);
        Assert.Empty(parser.GetDatas());
        Assert.StartsWith($"parse {name} failed! \nSystem.ArgumentException: refused path '{name}.txt'", SingleError());
    }

    [Fact]
    public void BundleModeClearsTheParserAndReadsPlainOrEncryptedText()
    {
        WriteAsset("Plain", KeyTextTable(2));
        // The four generated rows end with a line break, so the appended text becomes a fifth row;
        // its non-ASCII cells show that the text survives encryption and decryption.
        WriteAsset("Secret", EncryptUtil.Encrypt(KeyTextTable(4, "s") + "5\t中文\tü", Key, IV));
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        var parser = new ConfigParser<KeyTextRow>();
        ConfigLoader.LoadConfig(parser, "Plain");
        // The second load succeeds only because the parser was cleared; otherwise the names row
        // would be read as data, as in folder mode.
        ConfigLoader.LoadConfig(parser, "Plain");
        Assert.Equal(new[] { 1, 2 }, parser.GetDatas().Keys);

        ConfigLoader.SetEncrypt(true, Key, IV);
        ConfigLoader.LoadConfig(parser, "Secret");
        // Five rows, not seven: the two rows of the plain table are gone.
        Assert.Equal(5, parser.GetDatas().Count);
        Assert.Equal("中文", parser.GetData(5)!.KeyName);

        // Switching off keeps the stored pair but applies none.
        ConfigLoader.SetEncrypt(false, "", "");
        ConfigLoader.LoadConfig(parser, "Plain");
        Assert.Equal(2, parser.GetDatas().Count);
        log_.AssertClean();
    }

    [Fact]
    public void MissingTableIsLoggedTwiceAndNeverThrown()
    {
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        // Another table makes the ConfigAB folder exist, so only the requested asset is missing.
        WriteAsset("Other", KeyTextTable(1));
        var parser = new ConfigParser<KeyTextRow>();
        ConfigLoader.LoadConfig(parser, "Missing");
        var errors = log_.errors.ToArray();
        Assert.Equal(2, errors.Length);
        // The first line comes from the failed asset lookup, the second from the table load that
        // needed the asset.
        Assert.Equal("[Error]:load text asset failed by filename ConfigAB Missing", errors[0]);
        Assert.StartsWith("parse Missing failed! \nSystem.InvalidOperationException: text asset Missing not found in ConfigAB", errors[1]);
    }

    /// <summary>
    /// Three ways to fail: a key of the right length that yields unreadable bytes, a key of 8 bytes
    /// where 16 are needed, and a key that is not base64 at all.
    /// </summary>
    [Theory]
    [InlineData("ZmVkY2JhOTg3NjU0MzIxMA==", "ZmVkY2JhOTg3NjU0MzIxMA==", "System.Security.Cryptography.CryptographicException: the decrypted bytes are not UTF-8 text; the key or IV does not match")]
    [InlineData("MDEyMzQ1Njc=", "ZmVkY2JhOTg3NjU0MzIxMA==", "System.ArgumentException: the key or IV has 8 bytes; the cipher needs 16")]
    [InlineData("not base64", "ZmVkY2JhOTg3NjU0MzIxMA==", "System.FormatException")]
    public void BadDecryptionIsReportedAsAFailedTable(string key, string iv, string inner)
    {
        WriteAsset("Secret", EncryptUtil.Encrypt(KeyTextTable(2), Key, IV));
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        ConfigLoader.SetEncrypt(true, key, iv);
        var parser = new ConfigParser<KeyTextRow>();
        ConfigLoader.LoadConfig(parser, "Secret");
        var error = SingleError();
        Assert.StartsWith("parse Secret failed! \n" + inner, error);
        // The key never reaches the log.
        Assert.DoesNotContain(key, error);
    }

    [Fact]
    public void TableThatIsNotCipherTextFailsWhenEncryptionIsOn()
    {
        WriteAsset("Plain", KeyTextTable(1));
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        ConfigLoader.SetEncrypt(true, Key, IV);
        // With encryption on, plain text is not accepted as a fallback: the load fails and is
        // logged.
        ConfigLoader.LoadConfig(new ConfigParser<KeyTextRow>(), "Plain");
        Assert.StartsWith("parse Plain failed! \nSystem.FormatException", SingleError());
    }

    [Fact]
    public void LenientBackEndReportsAMissingTableTheSameWay()
    {
        // Replaces the direct loader that the base constructor installed.
        ResourceManager.instance.loader = new ResourceLoader();
        ConfigLoader.SetLoadFromAsset("ConfigAB");
        Assert.Null(ConfigLoader.LoadTextAsset("Nothing"));
        // LoadTextAsset is called directly and returns null, so there is one log line here and no
        // "parse failed" line from LoadConfig.
        Assert.Equal(new[] { "[Error]:load text asset failed by filename ConfigAB Nothing" }, log_.errors);
    }
}
