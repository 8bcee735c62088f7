using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// Fills a parser from a folder of plain text tables or from the configuration bundle, where a
/// table may be encrypted. The host sets the mode once at start-up; the worker-thread parser reads
/// the same settings. A failed table is logged, never thrown.
/// </summary>
public static class ConfigLoader
{
    public static bool IS_CONFIG_USE_FILE;
    public static string CONFIG_PATH = "";
    public static string CONFIG_AB_NAME = "";
    private static bool is_encrypt_;
    private static string key_ = "";
    private static string iv_ = "";

    public static bool isEncrypt => is_encrypt_;

    public static void SetLoadFromFile(string path)
    {
        IS_CONFIG_USE_FILE = true;
        CONFIG_PATH = path;
    }

    public static void SetLoadFromAsset(string assetpath)
    {
        IS_CONFIG_USE_FILE = false;
        CONFIG_AB_NAME = assetpath;
    }

    /// <summary>The key and IV are kept only when encryption is switched on; switching off keeps the earlier pair.</summary>
    public static void SetEncrypt(bool isEncrypt, string key, string iv)
    {
        is_encrypt_ = isEncrypt;
        if (!isEncrypt) return;
        key_ = key;
        iv_ = iv;
    }

    public static void LoadConfig(IConfigParser parser, string asset)
    {
        try
        {
            if (IS_CONFIG_USE_FILE)
            {
                // Table names come from content (a language's text table), so they may not leave the folder.
                parser.Load(SafePath.Join(CONFIG_PATH, asset + ".txt"), Encoding.UTF8);
                return;
            }
            var text = ReadTableText(asset);
            parser.Clear();
            parser.LoadString(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error(string.Format("parse {0} failed! \n{1}", asset, e));
        }
    }

    /// <summary>The text asset <paramref name="asset"/> of the configuration bundle, or null (logged).</summary>
    public static TextAsset? LoadTextAsset(string asset)
    {
        TextAsset? text;
        try
        {
            text = ResourceManager.instance.LoadTextAsset(CONFIG_AB_NAME, asset);
        }
        catch (InvalidOperationException)
        {
            // The strict built-in back end throws for a missing asset; both back ends report it alike here.
            text = null;
        }
        if (text is null) LogSystem.Error("load text asset failed by filename " + CONFIG_AB_NAME + " " + asset);
        return text;
    }

    /// <summary>The table's text from the bundle, decrypted when the switch is on; throws when the asset is missing.</summary>
    internal static string ReadTableText(string asset)
    {
        var text = LoadTextAsset(asset)
            ?? throw new InvalidOperationException("text asset " + asset + " not found in " + CONFIG_AB_NAME);
        // Strict: a wrong key must fail the table, not fill it with whatever the garbage happens to parse as.
        return is_encrypt_ ? EncryptUtil.DecryptStrict(text.text, key_, iv_) : text.text;
    }

    /// <summary>Back to the initial settings (tests).</summary>
    internal static void ResetForTests()
    {
        IS_CONFIG_USE_FILE = false;
        CONFIG_PATH = "";
        CONFIG_AB_NAME = "";
        is_encrypt_ = false;
        key_ = "";
        iv_ = "";
    }
}
