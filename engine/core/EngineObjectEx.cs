namespace engine;

public static class EngineObjectEx
{
    /// <summary>True for a null reference and for an engine object that has been destroyed.</summary>
    public static bool IsNull(this EngineObject? o) => o is null || o.isDestroyed;

    public static bool IsNull(object? o) => o is null || (o is EngineObject e && e.isDestroyed);
}
