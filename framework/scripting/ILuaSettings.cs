namespace ostrum;

/// <summary>What the Lua host reads of the build's settings asset: where the scripts are and how they are stored.</summary>
public interface ILuaSettings
{
    /// <summary>Read loose files under <see cref="FullLuaPath"/> instead of the Lua bundle.</summary>
    bool IS_LUA_USE_FILE { get; }

    /// <summary>The folder of the loose Lua sources, ending with a separator.</summary>
    string FullLuaPath { get; }

    string LuaABName { get; }
    string LuaTmpFolder { get; }
    string LuaExt { get; }

    /// <summary>The scripts in the bundle are Base64 ciphertext of the content cipher.</summary>
    bool IS_ENCODE_LUA { get; }

    string LuaEncryptKey { get; }
    string LuaEncryptIV { get; }

    /// <summary>Instructions a call may run unless the settings say otherwise: well past any frame's work, about a second of Lua.</summary>
    const int DefaultLuaInstructionBudget = 100_000_000;

    /// <summary>How many Lua instructions one call from the host may run before it fails (zero or less: no limit).</summary>
    int LuaInstructionBudget => DefaultLuaInstructionBudget;
}
