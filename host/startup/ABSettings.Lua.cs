using ostrum;

namespace gameplay;

/// <summary>What the Lua host reads of the settings, with the developer's loose-file folder (--lua-dir) taking precedence.</summary>
public partial class ABSettings : ILuaSettings
{
    /// <summary>A folder of loose Lua sources that replaces the Lua bundle for script development; null for the settings as shipped.</summary>
    public static string? luaDirOverride;

    bool ILuaSettings.IS_LUA_USE_FILE => luaDirOverride is not null || IS_LUA_USE_FILE;

    string ILuaSettings.FullLuaPath => luaDirOverride is null ? FullLuaPath : Path.TrimEndingDirectorySeparator(Path.GetFullPath(luaDirOverride)) + "/";

    string ILuaSettings.LuaABName => LuaABName;
    string ILuaSettings.LuaTmpFolder => LuaTmpFolder;
    string ILuaSettings.LuaExt => LuaExt;
    bool ILuaSettings.IS_ENCODE_LUA => IS_ENCODE_LUA;
    string ILuaSettings.LuaEncryptKey => LuaEncryptKey;
    string ILuaSettings.LuaEncryptIV => LuaEncryptIV;
    int ILuaSettings.LuaInstructionBudget => LuaInstructionBudget;
}
