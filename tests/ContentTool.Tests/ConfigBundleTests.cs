/*
 * Runs the content tool in process on a small source tree in a temporary folder, then reads the
 * bundle it wrote through ConfigLoader, so the writing and reading sides are checked against each
 * other. The constructor writes the tables and settings, Tool runs one command, and OpenBundle
 * makes the built bundle the one ConfigLoader reads from. The loader, its encryption settings and
 * the logger are shared static state, so they are set before each test and put back in Dispose. A
 * test has to build first, then call OpenBundle, then SetEncrypt, and only then load a table.
 */
using contenttool;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The configuration bundle written by the content tool, read back through the configuration loader.</summary>
public sealed class ConfigBundleTests : IDisposable
{
    /// <summary>
    /// The pair goes into settings.json for the tool and into SetEncrypt for the loader; decryption
    /// works only while both sides get the same two values.
    /// </summary>
    private const string Key = "MDEyMzQ1Njc4OWFiY2RlZg==";
    private const string IV = "ZmVkY2JhOTg3NjU0MzIxMA==";

    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    /// <summary>
    /// Taken by a field initialiser, which runs before OpenBundle can swap the loader, so Dispose
    /// can restore the earlier one.
    /// </summary>
    private readonly IResourceLoader saved_loader_ = ResourceManager.instance.loader;
    /// <summary>
    /// Stays null in tests that never call OpenBundle, which is why Dispose unloads it
    /// conditionally.
    /// </summary>
    private ContentBundle? bundle_;

    private string src => Path.Combine(dir_.path, "src");
    private string outDir => Path.Combine(dir_.path, "out");

    /// <summary>
    /// xUnit creates a new instance for each test case, so every theory row starts with its own
    /// folder and with encryption and asset loading switched back to blank.
    /// </summary>
    public ConfigBundleTests()
    {
        LogSystem.logger = new EngineLogger();
        ConfigLoader.SetLoadFromAsset("");
        ConfigLoader.SetEncrypt(false, "", "");
        dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "tips");
        // The file holds a comment line, the header, a row of empty type cells and two data rows.
        // The doubled backslash puts a backslash and the letter n into the cell, not a line break,
        // so the row stays on one line.
        dir_.Write("src/Config/Texts.txt", "# texts\nID\tKeyName\tText\n\t\t\n1\thello\t中文 ü\n2\tbye\tsee you\\nsoon\n");
        // The second row describes the column: ParseFunc names the parser that turns 1*2*3 into
        // the list 1, 2, 3.
        dir_.Write("src/Config/Numbers.txt", "ID\tValues\n\tlist&ParseFunc=ParseIntList\n7\t1*2*3\n");
        dir_.Write("settings.json", $$"""{ "$type": "ABSettings", "ConfigABName": "ConfigAB", "LuaEncryptKey": "{{Key}}", "LuaEncryptIV": "{{IV}}" }""");
    }

    /// <summary>
    /// The bundle is unloaded while its folder still exists, and the static settings are cleared so
    /// that the next test does not inherit this one's key or bundle name.
    /// </summary>
    public void Dispose()
    {
        bundle_?.Unload(true);
        ResourceManager.instance.loader = saved_loader_;
        ConfigLoader.SetLoadFromAsset("");
        ConfigLoader.SetEncrypt(false, "", "");
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// Public fields carry the column names of the table header; rows are fetched by the number in
    /// the ID column, as in GetData(1).
    /// </summary>
    public class TextRow : Config
    {
        public string? KeyName;
        public string? Text;
    }

    public class NumberRow : Config
    {
        public List<int>? Values;
    }

    /// <summary>Serves the assets of one opened bundle file under its bundle name.</summary>
    private sealed class OneBundleLoader(string name, ContentBundle bundle) : IResourceLoader
    {
        /// <summary>
        /// Any other bundle name gives null, so a table is found only if ConfigLoader asks for the
        /// name that OpenBundle set.
        /// </summary>
        public T? LoadAsset<T>(string abname, string asset) where T : EngineObject => abname == name ? bundle.LoadAsset<T>(asset) : null;
        /// <summary>
        /// The tests load synchronously; throwing here makes an unexpected asynchronous load fail
        /// loudly.
        /// </summary>
        public IActionProgress LoadABAsync(string ab) => throw new NotSupportedException();
        /// <summary>
        /// Does nothing because the test owns the bundle and unloads it in Dispose.
        /// </summary>
        public void UnloadAB(string ab) { }
        public IAssetLoadProgress LoadAssetAsync(string ab, string asset, Type t) => throw new NotSupportedException();
        public void UnloadUnusedAsset() { }
    }

    /// <summary>
    /// Returns the exit code and overwrites last_output_ and last_error_, so a test must read those
    /// before it runs the next command.
    /// </summary>
    private int Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var rc = ContentCli.Run(args, output, error);
        last_output_ = output.ToString();
        last_error_ = error.ToString();
        return rc;
    }

    private string last_output_ = "";
    private string last_error_ = "";

    private void OpenBundle()
    {
        bundle_ = ContentBundle.LoadFromFile(Path.Combine(outDir, "ConfigAB"))!;
        Assert.NotNull(bundle_);
        // The name given here and the one given to SetLoadFromAsset must match, or OneBundleLoader
        // answers null.
        ResourceManager.instance.loader = new OneBundleLoader("ConfigAB", bundle_);
        ConfigLoader.SetLoadFromAsset("ConfigAB");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuiltBundleLoadsThroughTheConfigLoader(bool encrypt)
    {
        var args = new List<string> { "build", src, outDir, "--settings", Path.Combine(dir_.path, "settings.json") };
        if (encrypt) args.Add("--encrypt-config");
        Assert.Equal(0, Tool([.. args]));
        Assert.Equal("", last_error_);

        var manifest = ContentBundle.LoadFromFile(Path.Combine(outDir, "StreamingAssets"))!;
        Assert.Contains("ConfigAB", manifest.LoadAsset<BundleManifest>(BundleManifest.AssetName)!.GetAllAssetBundles());
        manifest.Unload(true);
        Assert.Contains("/ConfigAB|", File.ReadAllText(Path.Combine(outDir, "files.txt")));

        OpenBundle();
        // Reads the asset straight from the bundle, past ConfigLoader, to see the text as stored:
        // "hello" must be readable without encryption and absent with it.
        var stored = bundle_!.LoadAsset<TextAsset>("Texts")!.text;
        Assert.Equal(encrypt, !stored.Contains("hello"));

        ConfigLoader.SetEncrypt(encrypt, Key, IV);
        var texts = new ConfigParser<TextRow>();
        ConfigLoader.LoadConfig(texts, "Texts");
        Assert.Equal("中文 ü", texts.GetData(1)!.Text);
        Assert.Equal("see you\\nsoon", texts.GetData(2)!.Text);
        var numbers = new ConfigParser<NumberRow>();
        ConfigLoader.LoadConfig(numbers, "Numbers");
        Assert.Equal(new[] { 1, 2, 3 }, numbers.GetData(7)!.Values);
        log_.AssertClean();
    }

    /// <summary>
    /// LoadConfig does not throw on a wrong key: the table stays empty and exactly one error is
    /// logged, which must not contain the key.
    /// </summary>
    [Fact]
    public void EncryptedBundleWithTheWrongKeyFailsEachTable()
    {
        Assert.Equal(0, Tool("build", src, outDir, "--settings", Path.Combine(dir_.path, "settings.json"), "--encrypt-config"));
        OpenBundle();
        EncryptUtil.GenerateRandomKeyIV(out var otherKey, out var otherIV);
        ConfigLoader.SetEncrypt(true, otherKey, otherIV);
        var texts = new ConfigParser<TextRow>();
        ConfigLoader.LoadConfig(texts, "Texts");
        Assert.Empty(texts.GetDatas());
        var error = Assert.Single(log_.errors);
        Assert.StartsWith("parse Texts failed! \nSystem.Security.Cryptography.CryptographicException: the decrypted bytes are not UTF-8 text", error);
        Assert.DoesNotContain(otherKey, error);
    }

    [Theory]
    [InlineData("2\tBread\t1O", 6, 3, "(Price): '1O' is not a valid int")]
    [InlineData("2\tBread\t1\ttrue", 6, 4, "(Fresh): 'true' is not a valid ParseIntList")]
    [InlineData("1\tBread\t1\t", 6, 1, "(ID): the ID 1 is already taken by an earlier row")]
    public void BadCellFailsTheBuildWithItsLineAndColumn(string row, int line, int column, string problem)
    {
        var table = dir_.Write("src/Config/Shop.txt", "# prices\nID\tName\tPrice\tFresh\nid\tname\tprice&Type=int\tdays&ParseFunc=ParseIntList\n# rows\n1\tSword\t120\t\n" + row + "\n");
        Assert.Equal(1, Tool("build", src, outDir));
        Assert.StartsWith($"error: {table}: line {line}, column {column} {problem}", last_error_);
        // A bad cell must stop the build before the configuration bundle is written.
        Assert.False(File.Exists(Path.Combine(outDir, "ConfigAB")));
    }

    [Fact]
    public void EncryptionWithoutSettingsOrKeyIsRefused()
    {
        Assert.Equal(1, Tool("build", src, outDir, "--encrypt-config"));
        // Carriage returns are removed because the writer ends lines differently on Windows.
        Assert.Equal("error: --encrypt-config needs --settings: the key and IV are settings of the build\n", last_error_.Replace("\r", ""));
        dir_.Write("nokey.json", """{ "ConfigABName": "ConfigAB" }""");
        // Here a settings file is given but has no key pair, so the refusal comes from its content
        // and not from a missing option.
        Assert.Equal(1, Tool("config", Path.Combine(src, "Config"), outDir, "--settings", Path.Combine(dir_.path, "nokey.json"), "--encrypt"));
        Assert.Contains("the settings hold no LuaEncryptKey and LuaEncryptIV", last_error_);
    }

    [Fact]
    public void KeygenEncryptAndDecryptRoundTripAFile()
    {
        Assert.Equal(0, Tool("keygen", "--signing-key", Path.Combine(dir_.path, "signing.pem")));
        var lines = last_output_.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(4, lines.Length);
        // Cuts off the label by its length; the first line must carry the key and the second the
        // IV.
        var key = lines[0]["LuaEncryptKey: ".Length..];
        var iv = lines[1]["LuaEncryptIV: ".Length..];
        Assert.Equal(16, Convert.FromBase64String(key).Length);
        Assert.Equal(16, Convert.FromBase64String(iv).Length);

        var settings = dir_.Write("fresh.json", $$"""{ "LuaEncryptKey": "{{key}}", "LuaEncryptIV": "{{iv}}" }""");
        var plain = Path.Combine(src, "Config", "Texts.txt");
        var enc = Path.Combine(dir_.path, "Texts.enc");
        Assert.Equal(0, Tool("encrypt", plain, "--settings", settings, "--out", enc));
        // Equal texts show that the command gives the same result as EncryptUtil for the same key
        // and IV.
        Assert.Equal(EncryptUtil.Encrypt(File.ReadAllText(plain), key, iv), File.ReadAllText(enc));
        Assert.Equal(0, Tool("decrypt", enc, "--settings", settings));
        Assert.Equal(File.ReadAllText(plain), last_output_);

        // settings.json holds the fixed pair, not the generated one, so decryption must fail with
        // exit code 1.
        Assert.Equal(1, Tool("decrypt", enc, "--settings", Path.Combine(dir_.path, "settings.json")));
        Assert.StartsWith("error: cannot decrypt", last_error_);
    }

    [Fact]
    public void LooseTablesMatchTheBundledOnes()
    {
        Assert.Equal(0, Tool("build", src, outDir));
        var loose = Path.Combine(dir_.path, "loose");
        // Writes into the same output folder as the build before it, so the bundle opened below is
        // the state after both commands.
        Assert.Equal(0, Tool("config", Path.Combine(src, "Config"), outDir, "--settings", Path.Combine(dir_.path, "settings.json"), "--encrypt", "--loose", loose));
        // Sorted because GetFiles promises no order.
        Assert.Equal(new[] { "Numbers.txt", "Texts.txt" }, Directory.GetFiles(loose).Select(Path.GetFileName).Order());
        OpenBundle();
        Assert.Equal(File.ReadAllText(Path.Combine(loose, "Texts.txt")), bundle_!.LoadAsset<TextAsset>("Texts")!.text);
    }
}
