namespace engine;

/// <summary>One call that reached the Java bridge: what kind, on which class, which member, with which typed arguments.</summary>
public sealed record JavaCall(EnumJavaCallKind kind, string className, string member, object?[] args, JavaObject? target = null)
{
    public override string ToString() =>
        $"{kind} {className}.{member}({string.Join(", ", args.Select(a => a is null ? "null" : $"{a.GetType().Name} {a}"))})";
}
