using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>A fresh Lua host over a temporary loose-file folder, with a runtime and the framework log captured.</summary>
public abstract class LuaStateTest : IDisposable
{
    protected readonly TempDir dir_ = new();
    protected readonly LogCapture log_ = new();
    protected readonly EngineRuntime runtime_ = new(new ManualClock());
    protected readonly TestLuaSettings settings_;

    protected LuaStateTest()
    {
        LogSystem.logger = new EngineLogger();
        LuaManager.ResetForTests();
        settings_ = new TestLuaSettings { FullLuaPath = dir_.path + "/" };
        LuaManager.SetConfig(settings_);
    }

    public virtual void Dispose()
    {
        LuaManager.ResetForTests();
        runtime_.Dispose();
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
        GC.SuppressFinalize(this);
    }
}
