namespace ostrum;

/// <summary>A Lua table seen as <see cref="ILuaTask"/>; the runtime's steps go to its same-named functions unchanged.</summary>
internal sealed class LuaTaskTable(LuaEnv env, int tableRef) : ILuaTask
{
    /// <summary>True once the environment the table lives in has closed (a restart of the game's content).</summary>
    public bool isClosed => env.isDisposed;

    public void OnAwake() => env.CallMethod(tableRef, nameof(OnAwake));

    public void OnStart() => env.CallMethod(tableRef, nameof(OnStart));

    public void OnReset() => env.CallMethod(tableRef, nameof(OnReset));

    public int OnUpdate() => env.CallMethodInt(tableRef, nameof(OnUpdate));

    public void OnBehaviorComplete() => env.CallMethod(tableRef, nameof(OnBehaviorComplete));

    public void OnEnd() => env.CallMethod(tableRef, nameof(OnEnd));
}
