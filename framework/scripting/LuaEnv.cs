using System.Text;
using KeraLua;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using LuaNative = KeraLua.LuaFunction;

namespace ostrum;

/// <summary>
/// The one Lua environment of the game: real Lua 5.4 with the reflective binding, closed to the
/// outside. Content scripts get the pure libraries, a module loader that only asks the host, print
/// into <see cref="LogSystem"/>, and the classes of <see cref="LuaExposedTypes"/> under CS; they
/// get no files, processes, environment, native libraries, binary chunks, assembly loading or
/// reflection. Every metamethod of a .NET value or class is a gate of <see cref="LuaGates"/>, so
/// each member a script reaches passes <see cref="LuaAllowList"/> and each failure is a Lua error;
/// each call from the host runs on a <see cref="LuaBudget"/> of instructions. Calls from the host
/// go through <see cref="CallMethod"/> and friends, which add the traceback to an error and raise
/// it as a <see cref="LuaScriptException"/>.
/// </summary>
internal sealed class LuaEnv : IDisposable
{
    /// <summary>Finds a module's chunk: its bytes and the path that names it, or null bytes when there is none.</summary>
    public delegate byte[]? ModuleFinder(ref string filepath);

    /// <summary>The chunk name of the sandbox's own Lua code.</summary>
    public const string BootstrapChunk = "bootstrap";

    // The sandbox: what the bootstrap receives is kept in upvalues, never in a global a script could reach.
    private const string Bootstrap = """
        local host = ...
        local raw_getmetatable, setmetatable, rawget, rawset = getmetatable, setmetatable, rawget, rawset
        local type, error, tostring, next, find, raw_load = type, error, tostring, next, string.find, load
        local registry, traceback, getinfo = debug.getregistry(), debug.traceback, debug.getinfo
        local gate_index, gate_newindex, gate_call, gate_op, gate_text = host.index, host.newindex, host.call, host.op, host.text
        local gate_class_index, gate_class_newindex, gate_construct = host.class_index, host.class_newindex, host.construct
        local tag, collect = host.tag, host.collect

        -- Every metamethod of a .NET value or class asks a gate on the host. A gate answers nil and
        -- its results, or an error text alone, which is raised at the nearest line of a script (a
        -- script's tail call leaves no line of its own).
        local function raise(err)
          local level = 2
          while true do
            local info = getinfo(level, "Sl")
            if info == nil then error(err, 0) end
            if info.currentline > 0 and info.source ~= "=bootstrap" then
              error(info.short_src .. ":" .. info.currentline .. ": " .. err, 0)
            end
            level = level + 1
          end
        end

        local function pass(err, ...)
          if err ~= nil then raise(err) end
          return ...
        end

        -- Member lookup of .NET objects: a method found once is kept in its type's cache, false
        -- for a name known to be nothing (a false value is never kept). Each type's lookup holds
        -- that cache itself, so a cached read asks no metatable.
        local function index_of(cache)
          return function(obj, key)
            local cached = cache[key]
            if cached then return cached end
            if cached == false then return nil end
            local err, value, cacheable = gate_index(obj, key)
            if err ~= nil then raise(err) end
            if cacheable then
              if value == nil then cache[key] = false elseif value ~= false then cache[key] = value end
            end
            return value
          end
        end

        -- For a metatable the binding would make without asking the registry (it never does).
        local function index(obj, key) return index_of(raw_getmetatable(obj).cache)(obj, key) end

        local function newindex(obj, key, value)
          local err = gate_newindex(obj, key, value)
          if err ~= nil then raise(err) end
        end

        -- A class's methods and constants found once are kept per class, as an object's are per type.
        local class_caches = setmetatable({}, { __mode = "k" })
        local function class_index(class, key)
          local cache = class_caches[class]
          if cache ~= nil then
            local cached = cache[key]
            if cached then return cached end
          end
          local err, value, cacheable = gate_class_index(class, key)
          if err ~= nil then raise(err) end
          if cacheable and value then
            if cache == nil then
              cache = {}
              class_caches[class] = cache
            end
            cache[key] = value
          end
          return value
        end

        local function class_newindex(class, key, value)
          local err = gate_class_newindex(class, key, value)
          if err ~= nil then raise(err) end
        end

        local function construct(class, ...) return pass(gate_construct(class, ...)) end

        local function call(callee, ...) return pass(gate_call(callee, ...)) end

        local function text(obj)
          local err, shown = gate_text(obj)
          if err ~= nil then raise(err) end
          return shown
        end

        local function operator(name)
          return function(a, b) return pass(gate_op(name, a, b)) end
        end

        local object_meta = {
          __index = index, __newindex = newindex, __call = call, __tostring = text, __gc = collect,
          __add = operator("op_Addition"), __sub = operator("op_Subtraction"), __mul = operator("op_Multiply"),
          __div = operator("op_Division"), __mod = operator("op_Modulus"), __unm = operator("op_UnaryNegation"),
          __eq = operator("op_Equality"), __lt = operator("op_LessThan"), __le = operator("op_LessThanOrEqual"),
        }

        local function dress(meta)
          for k, v in next, object_meta do rawset(meta, k, v) end
          rawset(meta, tag, 1)
          local cache = rawget(meta, "cache")
          if cache == nil then
            cache = {}
            rawset(meta, "cache", cache)
          end
          rawset(meta, "__index", index_of(cache))
          return meta
        end

        -- The binding looks up the metatable of a type by its assembly-qualified name before it
        -- makes one; answering that lookup gives every type the gated metamethods above.
        for key, meta in next, registry do
          if type(key) == "string" and type(meta) == "table" and rawget(meta, tag) ~= nil and find(key, ",", 1, true) then dress(meta) end
        end
        setmetatable(registry, { __index = function(reg, key)
          if type(key) ~= "string" or not find(key, ",", 1, true) then return nil end
          local meta = dress({ __name = key })
          rawset(reg, key, meta)
          return meta
        end })
        rawset(registry, "luaNet_indexfunction", index)
        local class_meta = rawget(registry, "luaNet_class")
        rawset(class_meta, "__index", class_index)
        rawset(class_meta, "__newindex", class_newindex)
        rawset(class_meta, "__call", construct)
        rawset(class_meta, "__tostring", text)
        rawset(rawget(registry, "luaNet_function"), "__call", call)
        local function refuse() raise("not allowed") end
        rawset(rawget(registry, "luaNet_searchbase"), "__index", refuse)
        rawset(rawget(registry, "luaNet_searchbase"), "__newindex", refuse)

        local function on_error(e)
          if type(e) ~= "string" then e = tostring(e) end
          return traceback(e, 2)
        end

        local find_module = host.find_module
        local function searcher(name)
          local found, extra = find_module(name)
          if found == false then error(extra, 0) end
          if found == nil then return extra end
          return found, extra
        end

        luanet = nil
        io = nil
        debug = nil
        dofile = nil
        loadfile = nil
        local safe_os = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }
        os = safe_os
        -- Text chunks only: crafted binary chunks can break the virtual machine.
        load = function(chunk, name, mode, env) return raw_load(chunk, name, "t", env) end
        getmetatable = function(v)
          if type(v) == "userdata" then return nil end
          return raw_getmetatable(v)
        end
        print = host.print
        -- typeof(CS.engine.MeshRenderer) is the type value that methods such as AddComponent take.
        typeof = host.typeof

        package.loaded.io = nil
        package.loaded.debug = nil
        package.loaded.os = safe_os
        package.loaded.luanet = nil
        package.loadlib = nil
        package.searchpath = nil
        package.path = ""
        package.cpath = ""
        package.searchers = { package.searchers[1], searcher }
        CS = {}
        return on_error
        """;

    private readonly NLua.Lua lua_;
    private readonly LuaState state_;
    private readonly ModuleFinder finder_;
    private readonly LuaGates gates_;
    private readonly LuaBudget budget_;
    // The native callbacks stay referenced for the life of the state.
    private readonly LuaNative print_;
    private readonly LuaNative find_module_;
    private readonly LuaNative typeof_;
    private readonly int on_error_ref_;
    private readonly StringBuilder print_text_ = new();
    // The names of the functions the host calls (Update each frame), kept as Lua strings so a call marshals no text.
    private const int MaxFunctionNames = 256;
    private readonly Dictionary<string, int> function_names_ = new();

    /// <summary>
    /// A new environment whose modules come from <paramref name="finder"/>; each call from the host
    /// may run <paramref name="instructionBudget"/> Lua instructions (none when zero or less).
    /// </summary>
    public LuaEnv(ModuleFinder finder, int instructionBudget = ILuaSettings.DefaultLuaInstructionBudget)
    {
        finder_ = finder;
        lua_ = new NLua.Lua();
        state_ = lua_.State;
        // Scripts and the texts they pass on are UTF-8; the binding's own default would turn every other letter into '?'.
        state_.Encoding = System.Text.Encoding.UTF8;
        gates_ = new LuaGates(lua_);
        print_ = Print;
        find_module_ = FindModule;
        typeof_ = TypeOf;

        if (state_.LoadString(Bootstrap, "=" + BootstrapChunk) != LuaStatus.OK)
            throw new InvalidOperationException("the Lua bootstrap does not compile: " + state_.ToString(-1));
        state_.NewTable();
        SetHostFunction("index", gates_.index);
        SetHostFunction("newindex", gates_.newIndex);
        SetHostFunction("class_index", gates_.classIndex);
        SetHostFunction("class_newindex", gates_.classNewIndex);
        SetHostFunction("construct", gates_.construct);
        SetHostFunction("call", gates_.call);
        SetHostFunction("op", gates_.op);
        SetHostFunction("text", gates_.text);
        SetHostFunction("collect", gates_.collect);
        SetHostFunction("print", print_);
        SetHostFunction("find_module", find_module_);
        SetHostFunction("typeof", typeof_);
        state_.PushLightUserData(gates_.tag);
        state_.SetField(-2, "tag");
        if (state_.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("the Lua bootstrap failed: " + state_.ToString(-1));
        on_error_ref_ = state_.Ref(LuaRegistry.Index);
        ExposeTypes();
        budget_ = new LuaBudget(state_, instructionBudget);
    }

    public NLua.Lua lua => lua_;

    public LuaState state => state_;

    /// <summary>How many maintenance steps have run.</summary>
    public int maintenanceCount { get; private set; }

    /// <summary>Runs a chunk of code; a Lua error becomes a <see cref="LuaScriptException"/> with its traceback.</summary>
    public void DoString(string code, string chunkName)
    {
        var top = state_.GetTop();
        PushOnError();
        if (state_.LoadString(code, chunkName) != LuaStatus.OK)
        {
            var msg = state_.ToString(-1, false);
            state_.SetTop(top);
            throw new LuaScriptException(msg, chunkName);
        }
        ProtectedCall(top, 0, 0, chunkName);
        state_.SetTop(top);
    }

    /// <summary>A registry reference to the global table <paramref name="name"/>, or 0 when it is not a table.</summary>
    public int RefGlobalTable(string name)
    {
        if (state_.GetGlobal(name) != LuaType.Table)
        {
            state_.Pop(1);
            return 0;
        }
        return state_.Ref(LuaRegistry.Index);
    }

    public void Unref(int reference)
    {
        if (reference != 0 && !isDisposed) state_.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Calls table[fn](table) or table[fn](table, arg); no allocation on the way when nothing fails.</summary>
    public void CallMethod(int tableRef, string fn, string? arg = null)
    {
        var top = PushMethod(tableRef, fn);
        var nargs = 1;
        if (arg is not null)
        {
            state_.PushString(arg);
            nargs = 2;
        }
        ProtectedCall(top, nargs, 0, fn);
        state_.SetTop(top);
    }

    /// <summary>Calls table[fn](table) and returns its integer result (0 when it returns no number).</summary>
    public int CallMethodInt(int tableRef, string fn)
    {
        var top = PushMethod(tableRef, fn);
        ProtectedCall(top, 1, 1, fn);
        var result = state_.IsNumber(-1) ? (int)state_.ToNumber(-1) : 0;
        state_.SetTop(top);
        return result;
    }

    /// <summary>Calls table[fn](table, ...args) and returns a registry reference to the table it returns (0 for none).</summary>
    public int CallMethodForTable(int tableRef, string fn, params object?[] args)
    {
        var top = PushMethod(tableRef, fn);
        foreach (var a in args) lua_.Push(a);
        ProtectedCall(top, 1 + args.Length, 1, fn);
        if (state_.Type(-1) != LuaType.Table)
        {
            state_.SetTop(top);
            return 0;
        }
        var reference = state_.Ref(LuaRegistry.Index);
        state_.SetTop(top);
        return reference;
    }

    /// <summary>One step of the incremental collector.</summary>
    public void Maintain()
    {
        if (isDisposed) return;
        // Finalizers of script tables run in this step, on the budget like any call.
        budget_.Enter();
        try
        {
            state_.GarbageCollector(LuaGC.Step, 0);
        }
        finally
        {
            budget_.Exit();
        }
        maintenanceCount++;
    }

    public bool isDisposed { get; private set; }

    /// <summary>A call into Lua that does not pass through this class begins (a handler of a delegate); pair with <see cref="ExitCall"/>.</summary>
    public void EnterCall()
    {
        if (!isDisposed) budget_.Enter();
    }

    public void ExitCall()
    {
        if (!isDisposed) budget_.Exit();
    }

    public void Dispose()
    {
        isDisposed = true;
        lua_.Dispose();
    }

    private int PushMethod(int tableRef, string fn)
    {
        // Tables of a closed environment (a task that outlived a content restart) must not reach the freed state.
        if (isDisposed) throw new LuaScriptException("the Lua environment was closed; " + fn + " was not called", fn);
        var top = state_.GetTop();
        PushOnError();
        state_.RawGetInteger(LuaRegistry.Index, tableRef);
        if (FunctionOf(fn) != LuaType.Function)
        {
            state_.SetTop(top);
            throw new LuaScriptException("no such function " + fn, fn);
        }
        state_.PushCopy(-2);
        state_.Remove(-3);
        return top;
    }

    /// <summary>Pushes the field <paramref name="fn"/> of the table on top, as GetField does.</summary>
    private LuaType FunctionOf(string fn)
    {
        if (!function_names_.TryGetValue(fn, out var name))
        {
            if (function_names_.Count >= MaxFunctionNames) return state_.GetField(-1, fn);
            state_.PushString(fn);
            function_names_[fn] = name = state_.Ref(LuaRegistry.Index);
        }
        state_.RawGetInteger(LuaRegistry.Index, name);
        return state_.GetTable(-2);
    }

    private void PushOnError() => state_.RawGetInteger(LuaRegistry.Index, on_error_ref_);

    /// <summary>Calls the function above the handler at top + 1; on an error clears the stack and throws.</summary>
    private void ProtectedCall(int top, int nargs, int nresults, string where)
    {
        LuaStatus status;
        budget_.Enter();
        try
        {
            status = state_.PCall(nargs, nresults, top + 1);
        }
        finally
        {
            budget_.Exit();
        }
        if (status == LuaStatus.OK) return;
        var msg = state_.ToString(-1, false) ?? "unknown Lua error";
        state_.SetTop(top);
        throw new LuaScriptException(msg, where);
    }

    private void SetHostFunction(string name, LuaNative function)
    {
        state_.PushCFunction(function);
        state_.SetField(-2, name);
    }

    private void ExposeTypes()
    {
        var types = new List<Type>();
        foreach (var name in LuaExposedTypes.names)
        {
            var type = Resolve(name);
            if (type is not null) types.Add(type);
        }
        // Before any script runs: a Lua function given for a delegate must never reach the binding's own generator.
        LuaDelegates.RegisterFor(this, types);
        foreach (var type in types) Expose(type);
    }

    /// <summary>Puts a class under CS at its Lua path (tests expose fixtures of their own this way).</summary>
    internal void Expose(Type type)
    {
        var path = LuaPathOf(type);
        state_.GetGlobal("CS");
        for (var i = 0; i < path.Length - 1; i++)
        {
            if (state_.GetField(-1, path[i]) != LuaType.Table)
            {
                state_.Pop(1);
                state_.NewTable();
                state_.PushCopy(-1);
                state_.SetField(-3, path[i]);
            }
            state_.Remove(-2);
        }
        gates_.PushType(state_, type);
        state_.SetField(-2, path[^1]);
        state_.Pop(1);
    }

    /// <summary>The Lua path of a type: its namespace parts and its name, generic arguments joined with "_".</summary>
    internal static string[] LuaPathOf(Type type)
    {
        var name = type.Name;
        if (type.IsGenericType)
        {
            name = name[..name.IndexOf('`')];
            foreach (var a in type.GetGenericArguments()) name += "_" + a.Name;
        }
        var parts = new List<string>((type.Namespace ?? "").Split('.', StringSplitOptions.RemoveEmptyEntries)) { name };
        return parts.ToArray();
    }

    internal static Type? Resolve(string name)
    {
        var type = Type.GetType(name, throwOnError: false);
        if (type is not null) return type;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            type = asm.GetType(name, throwOnError: false);
            if (type is not null) return type;
        }
        return null;
    }

    // typeof(class): the class's type as an opaque value, or nil for anything else.
    private int TypeOf(IntPtr l)
    {
        var s = LuaState.FromIntPtr(l);
        try
        {
            if (gates_.RawObject(s, 1) is ProxyType proxy) lua_.Push(proxy.UnderlyingSystemType);
            else s.PushNil();
        }
        catch (Exception)
        {
            s.PushNil();
        }
        return 1;
    }

    private int Print(IntPtr l)
    {
        var s = LuaState.FromIntPtr(l);
        var n = s.GetTop();
        print_text_.Clear();
        for (var i = 1; i <= n; i++)
        {
            if (i > 1) print_text_.Append('\t');
            print_text_.Append(s.ToString(i, true));
            s.SetTop(n);
        }
        try
        {
            LogSystem.Info(print_text_.ToString());
        }
        catch (Exception)
        {
            // A log that cannot take the line loses it; the script goes on.
        }
        return 0;
    }

    // find_module(name): (chunk, path), or (nil, why it is not found), or (false, the error).
    private int FindModule(IntPtr l)
    {
        var s = LuaState.FromIntPtr(l);
        var name = s.ToString(1, false) ?? "";
        var path = name;
        byte[]? bytes;
        try
        {
            bytes = finder_(ref path);
        }
        catch (Exception e)
        {
            s.PushBoolean(false);
            s.PushString($"error loading module '{name}': {e.Message}");
            return 2;
        }
        if (bytes is null)
        {
            s.PushNil();
            s.PushString($"no module '{name}' at '{path}'");
            return 2;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        if (s.LoadBuffer(bytes, "@" + path, "t") != LuaStatus.OK)
        {
            var msg = s.ToString(-1, false);
            s.Pop(1);
            s.PushBoolean(false);
            s.PushString($"error loading module '{name}' from '{path}':\n\t{msg}");
            return 2;
        }
        s.PushString(path);
        return 2;
    }
}
