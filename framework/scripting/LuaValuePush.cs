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
/// find the userdata of an object pushed before, which a struct never is (each value is new). An
/// object pushed before is found here as the binding finds it, without the name lookup of its
/// list. Everything else is the binding's own push.
/// </summary>
internal sealed class LuaValuePush
{
    // Struct types are those of the program, but a script can reach generic ones: the kept metatables are bounded.
    private const int MaxTypes = 4096;

    private readonly Action<LuaState, object?> push_;
    private readonly Func<object, int> add_object_;
    private readonly IntPtr tag_;
    // The binding's slot of each object it pushed before (by reference), and its weak list of their userdata.
    private readonly Dictionary<object, int> back_map_;
    private readonly int objects_ref_;
    private readonly Dictionary<Type, int> metatables_ = new();

    public LuaValuePush(ObjectTranslator translator, LuaState s, Action<LuaState, object?> push)
    {
        push_ = push;
        tag_ = translator.Tag;
        add_object_ = typeof(ObjectTranslator).GetMethod("AddObject", BindingFlags.Instance | BindingFlags.NonPublic, null, [typeof(object)], null)
            ?.CreateDelegate<Func<object, int>>(translator)
            ?? throw new MissingMethodException(nameof(ObjectTranslator), "AddObject");
        back_map_ = typeof(ObjectTranslator).GetField("_objectsBackMap", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(translator) as Dictionary<object, int>
            ?? throw new MissingFieldException(nameof(ObjectTranslator), "_objectsBackMap");
        if (s.GetField(LuaRegistry.Index, "luaNet_objects") != LuaType.Table)
            throw new MissingFieldException("the binding's weak list of userdata (luaNet_objects) is missing");
        objects_ref_ = s.Ref(LuaRegistry.Index);
    }

    /// <summary>Pushes <paramref name="value"/> as scripts see it.</summary>
    public void Push(LuaState s, object? value)
    {
        if (value is null || value is string)
        {
            push_(s, value);
            return;
        }
        var type = value.GetType();
        if (!type.IsValueType)
        {
            if (!PushKnown(s, value)) push_(s, value);
            return;
        }
        if (type.IsPrimitive)
        {
            push_(s, value);
            return;
        }
        if (metatables_.TryGetValue(type, out var meta))
        {
            if (meta != 0) PushNew(s, value, meta);
            else if (!(type.IsEnum && PushKnown(s, value))) push_(s, value);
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

    /// <summary>
    /// Pushes the userdata the binding made for this object before, as it would find it (its list of
    /// objects, then the weak list of their userdata); false when there is none, or the binding
    /// pushes such a value as something else (a table of its own, a Lua function).
    /// </summary>
    private bool PushKnown(LuaState s, object value)
    {
        if (value is LuaBase or ILuaGeneratedType || !back_map_.TryGetValue(value, out var index)) return false;
        s.RawGetInteger(LuaRegistry.Index, objects_ref_);
        if (s.RawGetInteger(-1, index) == LuaType.Nil)
        {
            // Collected but not yet finalized: the binding's own push makes a new one.
            s.Pop(2);
            return false;
        }
        s.Remove(-2);
        return true;
    }

    private void PushNew(LuaState s, object value, int meta)
    {
        var index = add_object_(value);
        Marshal.WriteInt32(s.NewUserData(sizeof(int)), index);
        s.RawGetInteger(LuaRegistry.Index, meta);
        s.SetMetaTable(-2);
    }
}
