using BenchmarkDotNet.Attributes;
using engine;
using gameplay;
using KeraLua;
using ostrum;

namespace bench;

/// <summary>
/// The sample game's own Lua tick on its title screen (Main:Update with the models spinning and
/// bobbing, the keys polled, the panels and the play button checked), run through LuaManager.Tick
/// as the host runs it each frame, against a bare lua_pcall of an empty Lua function; with the
/// managed bytes each allocates (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class TitleTickBench
{
    private string data_ = "";
    private HeadlessHost? host_;
    private KeraLua.Lua? bare_;
    private int bare_ref_;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        data_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-title-" + Environment.ProcessId);
        Directory.CreateDirectory(data_);
        AppPaths.SetUserFolder(data_);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        // The built-in resources carry the same scripts and tables as the bundles, and load at once.
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = false;
        host_ = new HeadlessHost();
        GameLauncher.LoadStartScene(host_.runtime);
        if (!host_.RunUntil(() => host_.LogContains("title screen shown"), 3600))
            throw new InvalidOperationException("the title screen did not show:\n" + string.Join("\n", host_.log.Select(l => l.message)));
        host_.Step(120);
        host_.ClearLog();

        bare_ = new KeraLua.Lua();
        bare_.DoString("function empty() end");
        bare_.GetGlobal("empty");
        bare_ref_ = bare_.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare_?.Dispose();
        host_?.Dispose();
        AppPaths.SetUserFolder(null);
        Directory.Delete(data_, true);
    }

    [Benchmark(Baseline = true)]
    public void BarePCall()
    {
        bare_!.RawGetInteger(LuaRegistry.Index, bare_ref_);
        bare_.PCall(0, 0, 0);
    }

    [Benchmark]
    public void TitleTick() => LuaManager.instance.Tick();
}
