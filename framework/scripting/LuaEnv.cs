using System.Reflection;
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
/// reflection. Calls from the host go through <see cref="CallMethod"/> and friends, which add the
/// traceback to an error and raise it as a <see cref="LuaScriptException"/>.
/// </summary>
internal sealed class LuaEnv : IDisposable
{
    /// <summary>Finds a module's chunk: its bytes and the path that names it, or null bytes when there is none.</summary>
    public delegate byte[]? ModuleFinder(ref string filepath);

    // The sandbox: what the bootstrap receives is kept in upvalues, never in a global a script could reach.
    private const string Bootstrap = """
        local raw_getmetatable, get_member, check_member, host_print, find_module, traceback, host_typeof = ...
        local type, error, tostring, raw_load = type, error, tostring, load

        -- Member lookup of .NET objects: a cached member is returned at once; a new lookup is
        -- checked first, so members of reflection, file or process objects are never found.
        local missing = {}
        local function index(obj, name)
          local meta = raw_getmetatable(obj)
          local cached = meta.cache[name]
          if cached ~= nil then
            if cached == missing then return nil end
            return cached
          end
          local denied, replacement = check_member(obj, name)
          if denied then error(denied, 2) end
          if replacement ~= nil then
            meta.cache[name] = replacement
            return replacement
          end
          local value, cacheable = get_member(obj, name)
          if cacheable then
            if value == nil then meta.cache[name] = missing else meta.cache[name] = value end
          end
          return value
        end

        local function on_error(e)
          if type(e) ~= "string" then e = tostring(e) end
          return traceback(e, 2)
        end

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
        print = host_print
        -- typeof(CS.engine.MeshRenderer) is the type value that methods such as AddComponent take.
        typeof = host_typeof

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
        return index, on_error
        """;

    private static readonly string[] Blocked_namespaces_ =
    [
        "System.Reflection", "System.IO", "System.Diagnostics", "System.Runtime", "System.Threading",
        "System.Net", "System.Security", "System.Linq.Expressions", "Microsoft.Win32", "KeraLua",
    ];

    private static readonly HashSet<Type> blocked_types_ =
    [
        typeof(Type), typeof(Assembly), typeof(AppDomain), typeof(Activator), typeof(Environment),
        typeof(Delegate), typeof(GC), typeof(System.Runtime.InteropServices.Marshal),
    ];

    private readonly NLua.Lua lua_;
    private readonly LuaState state_;
    private readonly ModuleFinder finder_;
    private readonly Func<LuaState, int, object?> raw_object_;
    private readonly Action<LuaState, Type> push_type_;
    private readonly Action<LuaState, LuaNative> push_function_;
    private readonly Func<object?, Type, MethodBase, LuaNative> wrap_method_;
    // Method wrappers handed to Lua stay referenced for the life of the state.
    private readonly List<LuaNative> kept_wrappers_ = new();
    private readonly Dictionary<Type, bool> blocked_cache_ = new();
    // The native callbacks stay referenced for the life of the state.
    private readonly LuaNative check_member_;
    private readonly LuaNative print_;
    private readonly LuaNative find_module_;
    private readonly LuaNative typeof_;
    private readonly int on_error_ref_;
    private readonly StringBuilder print_text_ = new();

    public LuaEnv(ModuleFinder finder)
    {
        finder_ = finder;
        lua_ = new NLua.Lua();
        state_ = lua_.State;
        var translator = TranslatorOf(lua_);
        raw_object_ = Internal<Func<LuaState, int, object?>>(translator, "GetRawNetObject");
        push_type_ = Internal<Action<LuaState, Type>>(translator, "PushType");
        push_function_ = Internal<Action<LuaState, LuaNative>>(translator, "PushFunction");
        wrap_method_ = MethodWrapperFactory(translator);
        check_member_ = CheckMember;
        print_ = Print;
        find_module_ = FindModule;
        typeof_ = TypeOf;

        if (state_.LoadString(Bootstrap, "=bootstrap") != LuaStatus.OK)
            throw new InvalidOperationException("the Lua bootstrap does not compile: " + state_.ToString(-1));
        state_.GetGlobal("getmetatable");
        state_.PushCFunction(MetaFunctions.IndexFunction);
        state_.PushCFunction(check_member_);
        state_.PushCFunction(print_);
        state_.PushCFunction(find_module_);
        state_.GetGlobal("debug");
        state_.GetField(-1, "traceback");
        state_.Remove(-2);
        state_.PushCFunction(typeof_);
        if (state_.PCall(7, 2, 0) != LuaStatus.OK)
            throw new InvalidOperationException("the Lua bootstrap failed: " + state_.ToString(-1));
        on_error_ref_ = state_.Ref(LuaRegistry.Index);
        // Every .NET type's member lookup goes through the checked index from now on.
        state_.PushString("luaNet_indexfunction");
        state_.Rotate(-2, 1);
        state_.RawSet(LuaRegistry.Index);
        ExposeTypes();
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
        state_.GarbageCollector(LuaGC.Step, 0);
        maintenanceCount++;
    }

    public bool isDisposed { get; private set; }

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
        if (state_.GetField(-1, fn) != LuaType.Function)
        {
            state_.SetTop(top);
            throw new LuaScriptException("no such function " + fn, fn);
        }
        state_.PushCopy(-2);
        state_.Remove(-3);
        return top;
    }

    private void PushOnError() => state_.RawGetInteger(LuaRegistry.Index, on_error_ref_);

    /// <summary>Calls the function above the handler at top + 1; on an error clears the stack and throws.</summary>
    private void ProtectedCall(int top, int nargs, int nresults, string where)
    {
        if (state_.PCall(nargs, nresults, top + 1) == LuaStatus.OK) return;
        var msg = state_.ToString(-1, false) ?? "unknown Lua error";
        state_.SetTop(top);
        throw new LuaScriptException(msg, where);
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
        LuaDelegates.RegisterFor(lua_, types);
        foreach (var type in types)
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
            push_type_(state_, type);
            state_.SetField(-2, path[^1]);
            state_.Pop(1);
        }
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

    /// <summary>Whether scripts may not look into objects of this type at all.</summary>
    internal bool IsBlocked(Type type)
    {
        if (blocked_cache_.TryGetValue(type, out var blocked)) return blocked;
        blocked = false;
        for (var t = type; t is not null && !blocked; t = t.BaseType)
            blocked = blocked_types_.Contains(t);
        var ns = type.Namespace ?? "";
        foreach (var b in Blocked_namespaces_)
            if (ns == b || ns.StartsWith(b + ".", StringComparison.Ordinal)) blocked = true;
        blocked_cache_[type] = blocked;
        return blocked;
    }

    // check_member(obj, name): nil when the lookup may go on, else the refusal text; or nil and the
    // member to use instead.
    private int CheckMember(IntPtr l)
    {
        var s = LuaState.FromIntPtr(l);
        var obj = raw_object_(s, 1);
        if (obj is not null)
        {
            var type = obj.GetType();
            if (IsBlocked(type))
            {
                s.PushString("access to members of " + type.FullName + " is not allowed");
                return 1;
            }
        }
        if (s.Type(2) == LuaType.String && s.ToString(2, false) == nameof(GetType))
        {
            s.PushString("access to GetType is not allowed");
            return 1;
        }
        if (obj is not null && s.Type(2) == LuaType.String)
        {
            var name = s.ToString(2, false);
            var guard = LuaMethodGuard.For(obj.GetType(), name);
            if (guard.refusal is not null)
            {
                s.PushString(guard.refusal);
                return 1;
            }
            if (guard.method is not null)
            {
                s.PushNil();
                var wrapper = wrap_method_(null, obj.GetType(), guard.method);
                kept_wrappers_.Add(wrapper);
                push_function_(s, wrapper);
                return 2;
            }
        }
        s.PushNil();
        return 1;
    }

    /// <summary>The binding's call wrapper of one given method (its target taken from the first argument when null).</summary>
    private static Func<object?, Type, MethodBase, LuaNative> MethodWrapperFactory(ObjectTranslator translator)
    {
        var wrapperType = typeof(NLua.Lua).Assembly.GetType("NLua.Method.LuaMethodWrapper")
            ?? throw new MissingMemberException("NLua.Method.LuaMethodWrapper");
        var ctor = wrapperType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            [typeof(ObjectTranslator), typeof(object), typeof(ProxyType), typeof(MethodBase)], null)
            ?? throw new MissingMethodException(wrapperType.Name, ".ctor");
        var invoke = wrapperType.GetField("InvokeFunction", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(wrapperType.Name, "InvokeFunction");
        return (target, type, method) =>
        {
            var wrapper = ctor.Invoke([translator, target, new ProxyType(type), method]);
            return (LuaNative)invoke.GetValue(wrapper)!;
        };
    }

    // typeof(class): the class's type as an opaque value, or nil for anything else.
    private int TypeOf(IntPtr l)
    {
        var s = LuaState.FromIntPtr(l);
        if (raw_object_(s, 1) is ProxyType proxy) lua_.Push(proxy.UnderlyingSystemType);
        else s.PushNil();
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
        LogSystem.Info(print_text_.ToString());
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

    private static ObjectTranslator TranslatorOf(NLua.Lua lua)
    {
        foreach (var f in typeof(NLua.Lua).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            if (f.FieldType == typeof(ObjectTranslator)) return (ObjectTranslator)f.GetValue(lua)!;
        throw new MissingFieldException(nameof(NLua.Lua), nameof(ObjectTranslator));
    }

    private static T Internal<T>(ObjectTranslator translator, string method) where T : Delegate
    {
        var m = typeof(ObjectTranslator).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(nameof(ObjectTranslator), method);
        return m.CreateDelegate<T>(translator);
    }
}
