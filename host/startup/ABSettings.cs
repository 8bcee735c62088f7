using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// The build's settings asset, loaded from the built-in resources as "ABSettings". The Lua and
/// configuration key and IV are secrets of the build: they come from the shipped asset file,
/// never from this code. Nothing of it is the scripts' to read or change.
/// </summary>
[ScriptHidden]
public partial class ABSettings : SettingsAsset
{
    public string ABFolder = "Assets/StreamingAssets";
    public string LuaFolder = "Assets/Lua/";
    public string LuaTmpFolder = "Assets/LuaScriptTmp/";
    public string LuaABName = "LuaAB";
    public string LuaEncryptKey = "";
    public string LuaEncryptIV = "";
    public string LuaExt = ".bytes";
    public bool IS_LUA_USE_FILE = true;
    public bool IS_ENCODE_LUA = true;
    public bool IS_USE_AB = false;
    public string ConfigFolder = "Assets/Config/";
    public string ConfigABName = "ConfigAB";
    public bool IS_CONFIG_USE_FILE = true;
    /// <summary>The publisher's public key that every content list must be signed for; the private key never ships.</summary>
    public string ContentPublicKey = "";
    /// <summary>The most bytes one bundle asset may unpack to; a larger one is refused unread.</summary>
    public long MaxBundleAssetBytes = ContentBundle.DefaultMaxAssetBytes;
    public int LuaInstructionBudget = ILuaSettings.DefaultLuaInstructionBudget;

    public string FullABPath => GetFullPath(ABFolder);
    public string FullLuaPath => GetFullPath(LuaFolder);
    public string FullLuaTmpPath => GetFullPath(LuaTmpFolder);
    public string FullConfigPath => GetFullPath(ConfigFolder);

    /// <summary>
    /// The application data path without its trailing "Assets" folder name, followed by the folder.
    /// Only the last folder name is removed: an install path that contains the word elsewhere stays whole.
    /// </summary>
    public static string GetFullPath(string folder, string? dataPath = null)
    {
        var root = (dataPath ?? AppPaths.dataPath).Replace('\\', '/').TrimEnd('/');
        if (root.EndsWith("/Assets", StringComparison.Ordinal)) root = root[..^"Assets".Length];
        else if (root == "Assets") root = "";
        else root += "/";
        return root + folder;
    }
}
