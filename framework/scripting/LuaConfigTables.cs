using System.Collections;
using System.Globalization;
using KeraLua;
using NLua;

namespace ostrum;

/// <summary>
/// Configuration tables for the scripts without a row class: <see cref="Load"/> reads a table by
/// name through <see cref="ConfigLoader"/> (folder or configuration bundle, decrypted as set up)
/// and gives it as a Lua table { name, rows, byId }: rows in file order and by ID, each row a Lua
/// table of its cells by column name, typed as the settings row declares (integers, numbers,
/// booleans, text; lists and maps as Lua tables). A table is read once per Lua environment.
/// </summary>
public static class LuaConfigTables
{
    private static object? env_;
    private static readonly Dictionary<string, LuaTable> loaded_ = new(StringComparer.Ordinal);

    /// <summary>The table <paramref name="name"/>, or nil when it is missing or does not read (the loader logs why).</summary>
    public static LuaTable? Load(string name)
    {
        var env = LuaManager.instance.env ?? throw new InvalidOperationException("the Lua environment is not running");
        if (!ReferenceEquals(env, env_))
        {
            // Tables belong to the environment that made them; a new one starts with none.
            loaded_.Clear();
            env_ = env;
        }
        if (loaded_.TryGetValue(name, out var known)) return known;
        var table = new ConfigTable();
        ConfigLoader.LoadConfig(table, name);
        if (!table.isComplete) return null;
        var result = ToLua(env, name, table);
        loaded_[name] = result;
        return result;
    }

    private static LuaTable ToLua(LuaEnv env, string name, ConfigTable table)
    {
        var s = env.state;
        var top = s.GetTop();
        s.NewTable();
        s.PushString(name);
        s.SetField(-2, "name");
        s.NewTable();
        s.NewTable();
        var k = 0;
        foreach (var (id, row) in table.rows)
        {
            // Stack: result, rows, byId.
            s.NewTable();
            for (var i = 0; i < row.Length; i++)
            {
                PushValue(env, row[i]);
                s.SetField(-2, table.columns[i].name);
            }
            s.PushCopy(-1);
            s.RawSetInteger(-4, ++k);
            s.RawSetInteger(-2, id);
        }
        s.SetField(-3, "byId");
        s.SetField(-2, "rows");
        var reference = s.Ref(LuaRegistry.Index);
        s.SetTop(top);
        return new LuaTable(reference, env.lua);
    }

    private static void PushValue(LuaEnv env, object? value)
    {
        var s = env.state;
        switch (value)
        {
            case null: s.PushNil(); break;
            case bool b: s.PushBoolean(b); break;
            case string text: s.PushString(text); break;
            case char c: s.PushString(c.ToString()); break;
            case int or long or short or sbyte or byte or ushort or uint: s.PushInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u when u <= long.MaxValue: s.PushInteger((long)u); break;
            case ulong u: s.PushNumber(u); break;
            // A float goes over as the number its text shows: 0.1 stays 0.1, not 0.100000001.
            case float f: s.PushNumber(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)); break;
            case double d: s.PushNumber(d); break;
            case decimal m: s.PushNumber((double)m); break;
            case WeightTable<int> w: PushWeights(env, w.keys, w.weights); break;
            case WeightTable<string> w: PushWeights(env, w.keys, w.weights); break;
            case IDictionary map:
                s.NewTable();
                foreach (DictionaryEntry e in map)
                {
                    PushValue(env, e.Key);
                    PushValue(env, e.Value);
                    s.RawSet(-3);
                }
                break;
            case IList list:
                s.NewTable();
                for (var i = 0; i < list.Count; i++)
                {
                    PushValue(env, list[i]);
                    s.RawSetInteger(-2, i + 1);
                }
                break;
            // Asset references and the like go over as the objects they are.
            default: env.lua.Push(value); break;
        }
    }

    // A weight table is a list of { key = ..., weight = ... } in table order.
    private static void PushWeights(LuaEnv env, IList keys, List<uint> weights)
    {
        var s = env.state;
        s.NewTable();
        for (var i = 0; i < keys.Count; i++)
        {
            s.NewTable();
            PushValue(env, keys[i]);
            s.SetField(-2, "key");
            s.PushInteger(weights[i]);
            s.SetField(-2, "weight");
            s.RawSetInteger(-2, i + 1);
        }
    }
}
