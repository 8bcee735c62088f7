using BenchmarkDotNet.Attributes;
using engine;
using KeraLua;
using ostrum;

namespace bench;

/// <summary>
/// The per-frame cost of the host calling Main:Update() through LuaManager.Tick, against a bare
/// lua_pcall of an empty Lua function through KeraLua, with the managed bytes each allocates.
/// </summary>
[MemoryDiagnoser]
public class LuaTickBench
{
    private sealed class Settings(string folder) : ILuaSettings
    {
        public bool IS_LUA_USE_FILE => true;
        public string FullLuaPath => folder;
        public string LuaABName => "LuaAB";
        public string LuaTmpFolder => "Assets/LuaScriptTmp/";
        public string LuaExt => ".bytes";
        public bool IS_ENCODE_LUA => false;
        public string LuaEncryptKey => "";
        public string LuaEncryptIV => "";
    }

    private string folder_ = "";
    private EngineRuntime? runtime_;
    private KeraLua.Lua? bare_;
    private int bare_ref_;

    [GlobalSetup]
    public void Setup()
    {
        folder_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-lua-" + Environment.ProcessId) + "/";
        Directory.CreateDirectory(folder_);
        File.WriteAllText(folder_ + "Main.lua", "Main = {} function Main:Start() end function Main:Update() end");
        runtime_ = new EngineRuntime(new ManualClock());
        LuaManager.SetConfig(new Settings(folder_));
        LuaManager.instance.Start();

        bare_ = new KeraLua.Lua();
        bare_.DoString("function empty() end");
        bare_.GetGlobal("empty");
        bare_ref_ = bare_.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare_?.Dispose();
        runtime_?.Dispose();
        Directory.Delete(folder_, true);
    }

    [Benchmark(Baseline = true)]
    public void BarePCall()
    {
        bare_!.RawGetInteger(LuaRegistry.Index, bare_ref_);
        bare_.PCall(0, 0, 0);
    }

    [Benchmark]
    public void HostTick() => LuaManager.instance.Tick();
}
