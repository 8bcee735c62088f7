using System.Reflection;
using System.Runtime.CompilerServices;

namespace ostrum;

/// <summary>
/// What the gates learned of one member name on one class, for reads or for writes: the
/// allow-list's answer, then (as they are first asked for) the methods of that name and the
/// compiled read and write. Each is the same answer those lookups give every time; keeping them
/// spares a script's per-frame member access the locks and text hashing of the shared lookups.
/// </summary>
internal sealed class LuaMember
{
    public readonly string? refusal;
    public readonly bool found;

    /// <summary>A static read of a constant (an enumeration member): one value for good.</summary>
    public readonly bool constant;

    private readonly Type type_;
    private readonly string name_;
    private readonly bool is_static_;
    private bool grouped_;
    private LuaMethodGroup? methods_;
    private string? methods_refusal_;
    private bool compiled_;
    private (LuaFastCall.Getter? get, LuaFastCall.Setter? set)? compiled_member_;

    private LuaMember(Type type, string name, bool isStatic, bool write)
    {
        type_ = type;
        name_ = name;
        is_static_ = isStatic;
        refusal = LuaAllowList.Refusal(type, name, write, out found);
        constant = isStatic && !write && refusal is null
            && type.GetMember(name, MemberTypes.Field | MemberTypes.Property, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy) is [FieldInfo { IsLiteral: true }];
    }

    /// <summary>The methods of this name, as <see cref="LuaMethodGroup.For"/> answers.</summary>
    public LuaMethodGroup? Methods(out string? refusal)
    {
        if (!grouped_)
        {
            methods_ = LuaMethodGroup.For(type_, name_, is_static_, out methods_refusal_);
            grouped_ = true;
        }
        refusal = methods_refusal_;
        return methods_;
    }

    /// <summary>The compiled read and write, as <see cref="LuaFastCall.Member"/> answers.</summary>
    public (LuaFastCall.Getter? get, LuaFastCall.Setter? set)? Compiled()
    {
        if (!compiled_)
        {
            compiled_member_ = LuaFastCall.Member(type_, name_, is_static_);
            compiled_ = true;
        }
        return compiled_member_;
    }

    /// <summary>
    /// The members one environment has met, by class and by the name's own string: the name table
    /// hands out one string per name, so a name is matched by reference. Bounded, as the names are
    /// the scripts'. One Lua state runs on one thread at a time, so no lock.
    /// </summary>
    public sealed class Cache
    {
        private const int MaxMembers = 8192;

        private readonly Dictionary<Key, LuaMember> members_ = new();

        /// <summary>
        /// The member <paramref name="name"/> of <paramref name="type"/>; kept only when
        /// <paramref name="shared"/> says the name is the name table's own string.
        /// </summary>
        public LuaMember Get(Type type, string name, bool isStatic, bool write, bool shared)
        {
            if (!shared) return new LuaMember(type, name, isStatic, write);
            var key = new Key(type, name, isStatic, write);
            if (members_.TryGetValue(key, out var member)) return member;
            member = new LuaMember(type, name, isStatic, write);
            if (members_.Count >= MaxMembers) members_.Clear();
            members_[key] = member;
            return member;
        }

        private readonly struct Key(Type type, string name, bool isStatic, bool write) : IEquatable<Key>
        {
            private readonly Type type_ = type;
            private readonly string name_ = name;
            private readonly int flags_ = (isStatic ? 1 : 0) | (write ? 2 : 0);

            public bool Equals(Key other) => ReferenceEquals(type_, other.type_) && ReferenceEquals(name_, other.name_) && flags_ == other.flags_;

            public override bool Equals(object? obj) => obj is Key other && Equals(other);

            public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(type_), RuntimeHelpers.GetHashCode(name_), flags_);
        }
    }
}
