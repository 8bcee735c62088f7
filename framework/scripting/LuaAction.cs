using engine;

namespace ostrum;

/// <summary>
/// A behaviour-tree action written in Lua: an action task of the tree that carries only the name of its
/// script (<see cref="luaFile"/>) and a parameter text, and hands every step to a Lua object that
/// the Lua task factory made for it on its first awake. The native side adds nothing: the Lua
/// object's update result is the task's status, and its errors reach the tree.
/// </summary>
public class LuaAction : ActionTask
{
    /// <summary>The Lua task's name, passed to the factory.</summary>
    public string luaFile = "";

    /// <summary>The task's parameters as text, passed to the factory unparsed.</summary>
    public string paramTable = "";

    private ILuaTask? lua_task_;

    public override void OnAwake() => LuaTaskBridge.Awake(ref lua_task_, luaFile, paramTable, this).OnAwake();

    public override void OnStart() => LuaTaskBridge.Need(lua_task_, luaFile).OnStart();

    public override void OnReset() => LuaTaskBridge.Need(lua_task_, luaFile).OnReset();

    public override EnumTaskStatus OnUpdate() => (EnumTaskStatus)LuaTaskBridge.Need(lua_task_, luaFile).OnUpdate();

    public override void OnBehaviorComplete() => LuaTaskBridge.Need(lua_task_, luaFile).OnBehaviorComplete();

    public override void OnEnd() => LuaTaskBridge.Need(lua_task_, luaFile).OnEnd();

    /// <summary>The transform of the scene object that owns the tree (for scripts).</summary>
    public Transform GetTransform() => transform;
}
