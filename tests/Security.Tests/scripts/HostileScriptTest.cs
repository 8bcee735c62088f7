using ostrum;

namespace tests;

/// <summary>A fresh Lua host over a temporary loose-file folder, with a victim file the scripts go for.</summary>
public abstract class HostileScriptTest : LuaStateTest
{
    /// <summary>A file the scripts try to delete or write; it holds "victim" while they fail.</summary>
    protected readonly string victim_;

    protected HostileScriptTest()
    {
        victim_ = Path.Combine(dir_.path, "victim.txt");
        File.WriteAllText(victim_, "victim");
    }

    protected static LuaManager lua => LuaManager.instance;

    /// <summary>Runs a chunk with the global TARGET naming the victim file.</summary>
    protected void Run(string code)
    {
        lua.DoString($"TARGET = '{victim_.Replace('\\', '/')}'");
        lua.DoString(code);
    }

    protected void WriteModule(string module, string source)
    {
        var path = Path.Combine(dir_.path, module.Replace('.', '/') + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }
}
