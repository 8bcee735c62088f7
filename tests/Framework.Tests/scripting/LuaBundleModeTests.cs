/*
 * Builds Lua scripts into a bundle, plain or encrypted, and checks that the Lua host finds,
 * decodes and runs them through the bundle manager. The constructor clears the static managers,
 * points the application paths at a temporary folder and installs a manager as the resource
 * loader. Each case then builds the Lua bundle, sets the host's config and loads the bundle, or
 * lets Start load it. Loading finishes only while frames are stepped, so waiting is done by
 * stepping the headless host.
 */
using contenttool;
using engine;
using NLua.Exceptions;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// The Lua host reading its scripts from a real Lua bundle that the content tool built into a
/// temporary content root, through the real bundle manager.
/// </summary>
public class LuaBundleModeTests : IDisposable
{
    /// <summary>
    /// The same key and IV go to the bundle build and to the host's settings; they must match for
    /// an encrypted script to be read back.
    /// </summary>
    private const string Key = "hmB7cSVk4ZWfc//NuBscAA==";
    private const string IV = "fdoKTcI6zCUFREctrCMB0w==";

    private readonly TempDir dir_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly AssetBundleManager manager_;
    private readonly string lua_src_;

    public LuaBundleModeTests()
    {
        EngineLog.SetConsole(TextWriter.Null);
        LogSystem.logger = new EngineLogger();
        // The managers are static and may hold state from an earlier test, so they are cleared
        // before anything is set up.
        LuaManager.ResetForTests();
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        ResourceManager.ResetForTests();
        // The paths must be set before the build below, which asks AppPaths where to write.
        AppPaths.SetDataPath(Path.Combine(dir_.path, "package"));
        AppPaths.SetUserFolder(Path.Combine(dir_.path, "user"));
        dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "tips");
        lua_src_ = Path.Combine(dir_.path, "Lua");
        // Start prints a line that the cases look for as proof that the main script ran.
        dir_.Write("Lua/Main.lua", "Main = {} function Main:Start() print('main started') end function Main:Update() end");
        dir_.Write("Lua/LuaTask/LuaTaskCreator.lua", "LuaTaskCreator = {}");
        BundleBuilder.Build(Path.Combine(dir_.path, "src"), AppPaths.streamingAssetsPath);
        manager_ = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        // From here on, bundle requests made through the resource manager reach this component.
        ResourceManager.instance.loader = manager_;
    }

    public void Dispose()
    {
        // Undoes the setup, with the managers reset first and the temporary folder disposed of
        // last, after everything that used its files.
        LuaManager.ResetForTests();
        ABLoader.ResetForTests();
        AssetBundleManager.ResetForTests();
        ResourceManager.ResetForTests();
        host_.Dispose();
        AppPaths.SetDataPath(null);
        AppPaths.SetUserFolder(null);
        LogSystem.logger = new ConsoleLogger();
        EngineLog.SetConsole(Console.Out);
        dir_.Dispose();
    }

    /// <summary>
    /// Everything logged above the plain level; an empty result means that no warning or error was
    /// raised.
    /// </summary>
    private string[] Problems => host_.log.Where(l => l.level != EnumLogLevel.LOG).Select(l => l.message).ToArray();

    private void BuildLua(bool encrypt) =>
        LuaBundleBuilder.BuildIntoContentRoot(lua_src_, AppPaths.streamingAssetsPath,
            LuaBundleBuilder.Settings.Default with { IS_ENCODE_LUA = encrypt, LuaEncryptKey = Key, LuaEncryptIV = IV });

    /// <summary>
    /// Turning file mode off sends the host to the bundle. The flag has to agree with the one given
    /// to BuildLua, except where a case wants the mismatch.
    /// </summary>
    private static TestLuaSettings Settings(bool encrypted) =>
        new() { IS_LUA_USE_FILE = false, IS_ENCODE_LUA = encrypted, LuaEncryptKey = Key, LuaEncryptIV = IV };

    // Bundle files open on workers and report back through the dispatcher; real time between frames, with a cap.
    private void RunUntil(Func<bool> condition)
    {
        // The cap is 2000 frames with a sleep of at least 1 ms each, so a load that never ends
        // fails the assertion below after a few seconds instead of hanging.
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            host_.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "condition not reached within the frame cap");
    }

    private void LoadLuaBundle()
    {
        var p = ResourceManager.instance.LoadABAsync("LuaAB");
        RunUntil(() => p.isDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ModuleIsTheAssetTmpFolderPlusPathPlusExtension(bool encrypted)
    {
        BuildLua(encrypted);
        LuaManager.SetConfig(Settings(encrypted));
        LoadLuaBundle();
        var path = "LuaTask.LuaTaskCreator";
        // The loader rewrites the name it is given, dots to slashes and without an extension, and
        // returns the script's decoded bytes.
        var bytes = LuaManager.instance.LuaFileLoader(ref path);
        Assert.Equal("LuaTask/LuaTaskCreator", path);
        Assert.Equal("LuaTaskCreator = {}", System.Text.Encoding.UTF8.GetString(bytes!));
        var bundle = manager_.LoadABFromFile("LuaAB")!;
        Assert.Contains("Assets/LuaScriptTmp/LuaTask/LuaTaskCreator.bytes", bundle.GetAllAssetNames());
        Assert.Empty(Problems);
    }

    [Fact]
    public void StartWithTheBundleLoadedRequiresMainInTheSameCall()
    {
        BuildLua(true);
        LuaManager.SetConfig(Settings(true));
        LoadLuaBundle();
        // Clearing here means that whatever the assertions find was logged by Start itself.
        host_.ClearLog();
        LuaManager.instance.Start();
        // No frame is stepped after Start, so the main table must have been set within the call.
        Assert.NotNull(LuaManager.instance.luaMain);
        Assert.True(host_.LogContains("[Info]:main started"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void StartWhileTheBundleLoadsRequiresMainOnlyAfterCompletion()
    {
        BuildLua(true);
        LuaManager.SetConfig(Settings(true));
        // The bundle was not loaded beforehand, so Start has to request it and returns before the
        // main script has run.
        LuaManager.instance.Start();
        Assert.Null(LuaManager.instance.luaMain);
        Assert.False(host_.LogContains("[Info]:main started"));
        RunUntil(() => LuaManager.instance.luaMain is not null);
        Assert.True(host_.LogContains("[Info]:main started"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void EncryptedScriptThatIsNotBase64FailsRequireWithTheDecryptionError()
    {
        // Replaces the constructor's script before the build. The bundle is built plain while the
        // settings expect encryption, so this text goes straight to the Base-64 decoder, which
        // refuses the "!".
        dir_.Write("Lua/Main.lua", "this is not base64!");
        BuildLua(false);
        LuaManager.SetConfig(Settings(true));
        LoadLuaBundle();
        var e = Assert.Throws<LuaScriptException>(LuaManager.instance.Start);
        Assert.StartsWith("error loading module 'Main': The input is not a valid Base-64 string", e.Message);
        Assert.Null(LuaManager.instance.luaMain);
    }

    [Fact]
    public void ModuleMissingFromTheBundleIsNotFound()
    {
        BuildLua(true);
        LuaManager.SetConfig(Settings(true));
        LoadLuaBundle();
        var e = Assert.Throws<LuaScriptException>(() => LuaManager.instance.DoString("require 'game.missing'"));
        Assert.Contains("module 'game.missing' not found:", e.Message);
        // The message gives both the dotted name and the slash path under which it was looked up.
        Assert.Contains("no module 'game.missing' at 'game/missing'", e.Message);
    }
}
