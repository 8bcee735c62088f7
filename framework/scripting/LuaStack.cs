using System.Runtime.InteropServices;

namespace ostrum;

/// <summary>
/// The few stack reads and pushes of the native Lua library that the compiled calls make on every
/// script call, bound without the runtime's switch to native mode: each only reads or writes a
/// stack slot, never allocates in Lua (so no collection, no finalizer), never raises an error and
/// never calls back. Nothing that can grow the stack or close a slot is here, and the one read that
/// could convert a value to a text is used only on texts.
/// </summary>
internal static class LuaStack
{
    private const string Library = "lua54";

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr state, int index);

    /// <summary>Only for a slot that holds a string: of anything else it would make one.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_tolstring(IntPtr state, int index, out UIntPtr length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr state, double n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr state, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr state, int b);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr state, int index, int n);

    // Lua's own type tags.
    public const int Nil = 0;
    public const int Boolean = 1;
    public const int Number = 3;
    public const int String = 4;

    public static double ToNumber(IntPtr s, int index) => lua_tonumberx(s, index, IntPtr.Zero);

    public static long ToInteger(IntPtr s, int index) => lua_tointegerx(s, index, IntPtr.Zero);

    public static bool ToBoolean(IntPtr s, int index) => lua_toboolean(s, index) != 0;

    public static bool IsInteger(IntPtr s, int index) => lua_isinteger(s, index) != 0;

    public static void PushBoolean(IntPtr s, bool b) => lua_pushboolean(s, b ? 1 : 0);

    /// <summary>Nil below the <paramref name="n"/> values at the top (Lua's insert).</summary>
    public static void NilBelow(IntPtr s, int n)
    {
        lua_pushnil(s);
        lua_rotate(s, -(n + 1), 1);
    }
}
