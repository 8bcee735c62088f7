namespace ostrum;

/// <summary>A behaviour task implemented by a Lua table; every step forwards to its same-named function.</summary>
public interface ILuaTask
{
    void OnAwake();
    void OnStart();
    void OnReset();

    /// <summary>The task status of the behaviour-tree runtime: 1 failure, 2 success, 3 running (0 inactive).</summary>
    int OnUpdate();

    void OnBehaviorComplete();
    void OnEnd();
}
