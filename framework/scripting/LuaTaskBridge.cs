using engine;

namespace ostrum;

/// <summary>What <see cref="LuaAction"/> and <see cref="LuaCondition"/> share: making their Lua object and reaching it.</summary>
internal static class LuaTaskBridge
{
    /// <summary>
    /// The task's Lua object, made by the factory on the first awake and kept for later ones. One
    /// whose environment has closed since (the content restarted) is made again from the new scripts,
    /// since the old one can never answer.
    /// </summary>
    public static ILuaTask Awake(ref ILuaTask? luaTask, string luaFile, string paramTable, BehaviorTask task)
    {
        if (luaTask is LuaTaskTable { isClosed: true }) luaTask = null;
        luaTask ??= LuaManager.instance.NewLuaTask(luaFile, paramTable, task);
        return luaTask;
    }

    /// <summary>The Lua object for a later step; a step before the first awake has none.</summary>
    public static ILuaTask Need(ILuaTask? luaTask, string luaFile) =>
        luaTask ?? throw new InvalidOperationException($"Lua task '{luaFile}' has no Lua object: OnAwake has not made it");
}
