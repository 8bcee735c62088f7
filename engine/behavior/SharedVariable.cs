namespace engine;

/// <summary>
/// A named value of a behaviour tree that several tasks read and write. A task field of a shared
/// kind holds either its own variable (a plain value from the tree asset) or the tree's variable
/// of that name, the same object, so a change made by one task or by a script is seen by all.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The variable's name in its tree; empty for a task's own plain value.</summary>
    public string name = "";

    /// <summary>True when this is a variable of the tree, bound by name, rather than a plain value.</summary>
    public bool isShared { get; internal set; }

    /// <summary>The type of the value it holds.</summary>
    public abstract Type valueType { get; }

    /// <summary>The value, boxed; for tools, messages and loaders rather than per-frame code.</summary>
    public abstract object? GetValue();

    /// <summary>Sets the value from a boxed one of <see cref="valueType"/> (null for the default).</summary>
    public abstract void SetValue(object? value);

    /// <summary>The kind as content names it: the class name without "Shared" ("Float", "SceneObject").</summary>
    public string kind => KindOf(GetType());

    internal static string KindOf(Type t) => t.Name.StartsWith("Shared", StringComparison.Ordinal) ? t.Name["Shared".Length..] : t.Name;

    public override string ToString() => $"{kind} {(name.Length > 0 ? name : "(plain)")} = {GetValue()}";
}
