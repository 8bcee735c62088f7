using BenchmarkDotNet.Attributes;
using engine;
using KeraLua;
using ostrum;

namespace bench;

/// <summary>
/// The per-frame cost of the host calling Main:Update() through LuaManager.Tick, with an empty
/// update and with updates that set a transform's position from numbers, set it to a new vector,
/// make a vector, read a property or call a class's method with a constant; against a bare lua_pcall of a Lua function that makes one raw call into C#
/// with three numbers (KeraLua, no binding), with the managed bytes each allocates.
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

    [Params("empty", "set from numbers", "set a new vector", "make a vector", "read a property", "call a class method")]
    public string update = "empty";

    private static readonly Dictionary<string, string> bodies_ = new()
    {
        ["empty"] = "",
        ["set from numbers"] = "self.t:SetLocalPosition(1, 2, 3)",
        ["set a new vector"] = "self.t.localPosition = Vector3(1, 2, 3)",
        ["make a vector"] = "self.v = Vector3(1, 2, 3)",
        ["read a property"] = "self.n = self.t.childCount",
        ["call a class method"] = "self.k = CS.engine.KeyInput.GetKeyDown(CS.engine.EnumKey.ESCAPE)",
    };

    private string folder_ = "";
    private KeraLua.LuaFunction? raw_;
    private float sink_;
    private EngineRuntime? runtime_;
    private KeraLua.Lua? bare_;
    private int bare_ref_;

    [GlobalSetup]
    public void Setup()
    {
        folder_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-lua-" + Environment.ProcessId) + "/";
        Directory.CreateDirectory(folder_);
        File.WriteAllText(folder_ + "Main.lua",
            "local Vector3 = CS.System.Numerics.Vector3\nMain = {}\n" +
            "function Main:Start() self.t = CS.engine.SceneObject.CreateDetached('o', false).transform end\n" +
            "function Main:Update() " + bodies_[update] + " end\n");
        runtime_ = new EngineRuntime(new ManualClock());
        LuaManager.SetConfig(new Settings(folder_));
        LuaManager.instance.Start();
        LuaManager.instance.Tick();

        bare_ = new KeraLua.Lua();
        raw_ = l =>
        {
            var s = KeraLua.Lua.FromIntPtr(l);
            sink_ = (float)(s.ToNumber(1) + s.ToNumber(2) + s.ToNumber(3));
            return 0;
        };
        bare_.Register("raw", raw_);
        bare_.DoString("function bare() raw(1, 2, 3) end");
        bare_.GetGlobal("bare");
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
