namespace engine;

/// <summary>
/// A public member that scripts may not reach although its class is open to them: one that opens a
/// file by a path, holds a secret of the build, or guards saved data or content. With
/// <see cref="readable"/>, scripts may read the member but not change it. On a class, nothing of
/// the class is reachable, nor of a class derived from it. The script allow-list honours it
/// wherever the member is declared, inherited or overridden.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field | AttributeTargets.Property
    | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Event, Inherited = true)]
public sealed class ScriptHiddenAttribute : Attribute
{
    /// <summary>Scripts may read the member, only not write it.</summary>
    public bool readable { get; set; }
}
