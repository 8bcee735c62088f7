using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// Owns the single Lua environment: finds scripts as loose files or in the Lua bundle (optionally
/// encrypted), requires the main module and keeps its table as an <see cref="ILuaMain"/>, ticks it
/// every frame, forwards host events, and creates behaviour tasks through the Lua task factory.
/// Main thread only.
/// </summary>
public class LuaManager
{
    public const string SettingsAssetName = "ABSettings";
    public const string MainModule = "Main";
    public const string TaskCreatorModule = "LuaTask.LuaTaskCreator";
    public const string ChunkName = "chunk";

    private static LuaManager? instance_;
    private LuaEnv? lua_;
    private ILuaMain? lua_main_;
    private ILuaTaskCreator? lua_task_creator_;
    private static ILuaSettings? settings_;
    private bool is_inited_;
    // Game time is kept in double: a float of seconds loses the second after a few days of play.
    private static double last_gc_time_;
    private const float gc_interval_ = 1.0f;
    private bool is_lua_task_inited_;
    private int main_ref_;

    public static LuaManager instance => instance_ ??= new LuaManager();

    /// <summary>The settings in use: set by <see cref="SetConfig"/>, or the built-in "ABSettings" on demand.</summary>
    public static ILuaSettings? settings => settings_;

    /// <summary>The main table, once the main module has been required and defines the global "Main".</summary>
    public ILuaMain? luaMain => lua_main_;

    public bool isInited => is_inited_;

    /// <summary>The running environment, or null before <see cref="Init"/>.</summary>
    internal LuaEnv? env => lua_;

    /// <summary>How many maintenance steps the environment has run.</summary>
    public int maintenanceCount => lua_?.maintenanceCount ?? 0;

    public static void SetConfig(ILuaSettings config) => settings_ = config;

    /// <summary>
    /// Raised when a start that waited for the Lua bundle fails, since its error cannot reach the
    /// caller of <see cref="Start"/>; without a handler the error goes to the bundle's completion.
    /// </summary>
    public event Action<Exception>? startFailed;

    /// <summary>Creates the environment once, with the instruction budget of the settings in use; later calls do nothing.</summary>
    public void Init()
    {
        if (is_inited_) return;
        lua_ = new LuaEnv(LuaFileLoader, settings_?.LuaInstructionBudget ?? ILuaSettings.DefaultLuaInstructionBudget);
        is_inited_ = true;
    }

    /// <summary>
    /// Creates the environment and starts the main module; from the Lua bundle, once the bundle is
    /// loaded (at once when it already is). A Lua error propagates to the caller, or to the
    /// bundle's completion when the start waits for it.
    /// </summary>
    public void Start()
    {
        Init();
        var config = RequireSettings();
        if (config.IS_LUA_USE_FILE)
        {
            StartImpl();
            return;
        }
        var p = ResourceManager.instance.LoadABAsync(config.LuaABName);
        if (p.isDone) StartImpl();
        else
        {
            // An environment closed while the bundle was on its way does not start.
            var env = lua_;
            p.completed += _ =>
            {
                if (lua_ != env) return;
                try
                {
                    StartImpl();
                }
                catch (Exception e) when (startFailed is not null && e is NLua.Exceptions.LuaException or InvalidOperationException)
                {
                    startFailed(e);
                }
            };
        }
    }

    /// <summary>Raised once the Lua main's Start has run, whether the scripts were at hand or came with their bundle.</summary>
    public event Action? mainStarted;

    public void Tick()
    {
        lua_main_?.Update();
        var now = GameTime.time;
        if (lua_ is not null && now - last_gc_time_ > gc_interval_)
        {
            last_gc_time_ = now;
            lua_.Maintain();
        }
    }

    public void Release() => lua_main_?.Release();

    /// <summary>
    /// Releases the main table with its Release and closes the environment, so that the next
    /// <see cref="Start"/> runs the scripts anew from the content as it is now. Callbacks the old
    /// scripts left with the host then do nothing. An error in Release reaches the caller after
    /// the environment has closed.
    /// </summary>
    public void Close()
    {
        var main = lua_main_;
        lua_main_ = null;
        try
        {
            main?.Release();
        }
        finally
        {
            main_ref_ = 0;
            lua_task_creator_ = null;
            is_lua_task_inited_ = false;
            lua_?.Dispose();
            lua_ = null;
            is_inited_ = false;
        }
    }

    public void OnEvent(string ev) => lua_main_?.OnEvent(ev);

    /// <summary>Creates a behaviour task through the Lua factory; the first call brings the factory (and the environment) up.</summary>
    public ILuaTask NewLuaTask(string name, string paramTable, object task)
    {
        if (!is_lua_task_inited_) InitForLuaTask();
        var creator = lua_task_creator_
            ?? throw new NLua.Exceptions.LuaScriptException("the global LuaTaskCreator is not defined by " + TaskCreatorModule, TaskCreatorModule);
        return creator.NewTask(name, paramTable, task);
    }

    /// <summary>Runs a chunk in the environment (developer consoles and tests).</summary>
    public void DoString(string code, string chunkName = ChunkName)
    {
        Init();
        lua_!.DoString(code, chunkName);
    }

    private void StartImpl()
    {
        lua_!.DoString("require '" + MainModule + "'", ChunkName);
        lua_.Unref(main_ref_);
        main_ref_ = lua_.RefGlobalTable(MainModule);
        lua_main_ = main_ref_ == 0 ? null : new LuaMainTable(lua_, main_ref_);
        lua_main_?.Start();
        mainStarted?.Invoke();
    }

    private void InitForLuaTask()
    {
        RequireSettings();
        Init();
        lua_!.DoString("require '" + TaskCreatorModule + "'", ChunkName);
        var reference = lua_.RefGlobalTable("LuaTaskCreator");
        lua_task_creator_ = reference == 0 ? null : new LuaTaskCreatorTable(lua_, reference);
        is_lua_task_inited_ = true;
    }

    private static ILuaSettings RequireSettings()
    {
        if (settings_ is not null) return settings_;
        settings_ = BuiltinResources.Load<SettingsAsset>(SettingsAssetName) as ILuaSettings
            ?? throw new InvalidOperationException($"the built-in settings asset \"{SettingsAssetName}\" is missing or holds no Lua settings");
        return settings_;
    }

    /// <summary>
    /// The module loader consulted by require: the chunk of module <paramref name="filepath"/>
    /// ("a.b.c"), or null when there is none. The name is replaced by the path it was looked up
    /// under. Module names come from content, so one that would leave its root ("..", a rooted
    /// path, a backslash) is not found rather than looked up.
    /// </summary>
    public byte[]? LuaFileLoader(ref string filepath)
    {
        var config = RequireSettings();
        var relative = filepath.Replace('.', '/');
        var problem = SafePath.Problem(relative);
        if (config.IS_LUA_USE_FILE)
        {
            filepath = config.FullLuaPath + relative + ".lua";
            if (problem is not null) return null;
            if (!SafePath.TryJoin(config.FullLuaPath, relative + ".lua", out var full)) return null;
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }

        filepath = relative;
        if (problem is not null) return null;
        var asset = LoadScriptAsset(config.LuaABName, config.LuaTmpFolder + relative + config.LuaExt);
        if (asset is null) return null;
        if (!config.IS_ENCODE_LUA) return asset.bytes;
        return Encoding.UTF8.GetBytes(DecryptScript(asset.text, config.LuaEncryptKey, config.LuaEncryptIV));
    }

    /// <summary>The content cipher of the scripts: Base64 ciphertext in, source text out.</summary>
    internal static string DecryptScript(string text, string key, string iv) => EncryptUtil.Decrypt(text, key, iv);

    private static TextAsset? LoadScriptAsset(string bundle, string asset)
    {
        try
        {
            return ResourceManager.instance.LoadTextAsset(bundle, asset);
        }
        catch (InvalidOperationException)
        {
            // The strict built-in back end throws for a missing asset; to require that is "not found".
            return null;
        }
    }

    /// <summary>The binding's interpreter, for tests that hand the scripts a value directly.</summary>
    internal NLua.Lua lua_for_tests
    {
        get
        {
            Init();
            return lua_!.lua;
        }
    }

    /// <summary>Drops the instance, its environment and the settings (tests start from nothing).</summary>
    internal static void ResetForTests()
    {
        instance_?.lua_?.Dispose();
        instance_ = null;
        settings_ = null;
        last_gc_time_ = 0;
    }
}
