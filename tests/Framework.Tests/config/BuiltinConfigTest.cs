/*
 * Gives derived tests a temporary folder as the built-in resources root, plus a captured log.
 * ConfigLoader, ResourceManager and LogSystem hold static state, so the constructor resets the
 * first two before installing the direct loader, and Dispose undoes the setup so that nothing
 * carries over into the next test.
 */
using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>Tables served from a temporary built-in resources folder through the strict built-in back end.</summary>
public abstract class BuiltinConfigTest : IDisposable
{
    protected const string Key = "MDEyMzQ1Njc4OWFiY2RlZg==";
    protected const string IV = "ZmVkY2JhOTg3NjU0MzIxMA==";

    protected readonly TempDir dir_ = new();
    protected readonly LogCapture log_ = new();

    protected BuiltinConfigTest()
    {
        LogSystem.logger = new EngineLogger();
        ConfigLoader.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(dir_.path);
        ResourceManager.instance.loader = new ABResourceDirectLoader();
    }

    public void Dispose()
    {
        ConfigLoader.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
        GC.SuppressFinalize(this);
    }
}
