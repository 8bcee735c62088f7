using System.Reflection;
using System.Runtime.InteropServices;
using KeraLua;
using NLua;
using LuaState = KeraLua.Lua;

namespace ostrum;

/// <summary>
/// Pushes .NET values to Lua as the binding does, but a struct value (a vector, a colour) without
/// the binding's lookup of its type's metatable by assembly-qualified name, which marshals that
/// long name on every push: the metatable is kept by reference per type after the first push, and
/// the new userdata is made here as the binding makes it, holding a slot of its object table that
/// its finalizer frees. The binding's weak list of live userdata is left out: it serves only to
/// find the userdata of an object pushed before, which a struct never is (each value is new).
/// Everything else is the binding's own push.
/// </summary>
internal sealed class LuaValuePush
{
    // Struct types are those of the program, but a script can reach generic ones: the kept metatables are bounded.
    private const int MaxTypes = 4096;

    private readonly Action<LuaState, object?> push_;
    private readonly Func<object, int> add_object_;
    private readonly IntPtr tag_;
    private readonly Dictionary<Type, int> metatables_ = new();

    public LuaValuePush(ObjectTranslator translator, Action<LuaState, object?> push)
    {
        push_ = push;
        tag_ = translator.Tag;
        add_object_ = typeof(ObjectTranslator).GetMethod("AddObject", BindingFlags.Instance | BindingFlags.NonPublic, null, [typeof(object)], null)
            ?.CreateDelegate<Func<object, int>>(translator)
            ?? throw new MissingMethodException(nameof(ObjectTranslator), "AddObject");
    }

    /// <summary>Pushes <paramref name="value"/> as scripts see it.</summary>
    public void Push(LuaState s, object? value)
    {
        if (value is null || value.GetType() is not { IsValueType: true, IsPrimitive: false } type)
        {
            push_(s, value);
            return;
        }
        if (metatables_.TryGetValue(type, out var meta))
        {
            if (meta != 0) PushNew(s, value, meta);
            else push_(s, value);
            return;
        }
        push_(s, value);
        if (metatables_.Count < MaxTypes) metatables_[type] = type.IsEnum || type == typeof(decimal) ? 0 : MetatableRef(s);
    }

    /// <summary>A reference to the metatable of the userdata just pushed, or 0 when it is not one of the binding's.</summary>
    private int MetatableRef(LuaState s)
    {
        if (s.Type(-1) != LuaType.UserData || !s.GetMetaTable(-1)) return 0;
        s.PushLightUserData(tag_);
        var tagged = s.RawGet(-2) != LuaType.Nil;
        s.Pop(1);
        if (tagged) return s.Ref(LuaRegistry.Index);
        s.Pop(1);
        return 0;
    }

    private void PushNew(LuaState s, object value, int meta)
    {
        var index = add_object_(value);
        Marshal.WriteInt32(s.NewUserData(sizeof(int)), index);
        s.RawGetInteger(LuaRegistry.Index, meta);
        s.SetMetaTable(-2);
    }
}
