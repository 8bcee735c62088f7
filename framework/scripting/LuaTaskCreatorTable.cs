/*
 * Runs a script table's NewTask function and wraps the reference it returns, bound to the same
 * environment, as the task's ILuaTask.
 */
namespace ostrum;

/// <summary>A Lua table seen as <see cref="ILuaTaskCreator"/>.</summary>
internal sealed class LuaTaskCreatorTable(LuaEnv env, int tableRef) : ILuaTaskCreator
{
    public ILuaTask NewTask(string name, string paramMap, object task)
    {
        var made = env.CallMethodForTable(tableRef, nameof(NewTask), name, paramMap, task);
        // Reference 0 counts as no table, so it is never wrapped.
        if (made == 0) throw new NLua.Exceptions.LuaScriptException($"NewTask returned no table for task '{name}'", nameof(NewTask));
        return new LuaTaskTable(env, made);
    }
}
