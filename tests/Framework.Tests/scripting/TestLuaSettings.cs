using ostrum;

namespace tests;

/// <summary>Lua settings a test can set field by field; the defaults are the settings asset's.</summary>
public sealed class TestLuaSettings : ILuaSettings
{
    public bool IS_LUA_USE_FILE { get; set; } = true;
    public string FullLuaPath { get; set; } = "";
    public string LuaABName { get; set; } = "LuaAB";
    public string LuaTmpFolder { get; set; } = "Assets/LuaScriptTmp/";
    public string LuaExt { get; set; } = ".bytes";
    public bool IS_ENCODE_LUA { get; set; } = true;
    public string LuaEncryptKey { get; set; } = "";
    public string LuaEncryptIV { get; set; } = "";
    public int LuaInstructionBudget { get; set; } = ILuaSettings.DefaultLuaInstructionBudget;
}
