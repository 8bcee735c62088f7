using System.Runtime.InteropServices;
using LuaState = KeraLua.Lua;

namespace ostrum;

/// <summary>
/// Member names as scripts write them, turned into .NET strings without making a new string for a
/// name met before: the Lua string's bytes are compared with the names already made. Scripts read
/// the same few names every frame, so a member access then allocates nothing. The table is bounded:
/// past its size a new name is made each time it is read, as before.
/// </summary>
internal sealed class LuaNames
{
    private const int Buckets = 1024;
    private const int MaxNames = 8192;
    private const int MaxNameBytes = 256;

    private readonly List<(byte[] bytes, string name)>?[] buckets_ = new List<(byte[], string)>?[Buckets];
    private readonly byte[] read_ = new byte[MaxNameBytes];
    private int count_;

    /// <summary>
    /// The string at <paramref name="index"/> (which must be a Lua string) as a .NET string;
    /// <paramref name="shared"/> tells whether it is this table's one string for that name.
    /// </summary>
    public string Get(LuaState s, int index, out bool shared)
    {
        shared = false;
        // A string is read where it lies: nothing is converted, so nothing is allocated in Lua.
        if (LuaStack.lua_type(s.Handle, index) != LuaStack.String) return s.ToString(index, false) ?? "";
        var pointer = LuaStack.lua_tolstring(s.Handle, index, out var length);
        if (pointer == IntPtr.Zero) return "";
        if ((ulong)length > MaxNameBytes) return s.ToString(index, false);
        Marshal.Copy(pointer, read_, 0, (int)length);
        ReadOnlySpan<byte> bytes = read_.AsSpan(0, (int)length);
        var hash = 2166136261u;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        ref var bucket = ref buckets_[hash & (Buckets - 1)];
        if (bucket is not null)
            foreach (var (known, name) in bucket)
                if (bytes.SequenceEqual(known))
                {
                    shared = true;
                    return name;
                }
        var made = s.Encoding.GetString(bytes);
        if (count_ >= MaxNames) return made;
        (bucket ??= new List<(byte[], string)>(2)).Add((bytes.ToArray(), made));
        count_++;
        shared = true;
        return made;
    }
}
