using NLua;

namespace ostrum;

/// <summary>
/// For scripts: turns a Lua function into a handler of a chosen delegate type, where the host takes
/// any delegate (<c>SEventSystem.AddSubscriber</c>, <c>SubscribeSystem.AddSubscriber</c>) and the
/// handler type must match the one the publishers use, e.g.
/// <c>hub:AddSubscriber('hp', CS.ostrum.LuaCallback.Of(typeof(CS.ostrum.MyAction_Int32), function(v) end))</c>.
/// Where a member names its delegate type, a Lua function is given directly.
/// </summary>
public static class LuaCallback
{
    public static Delegate Of(Type delegateType, LuaFunction function) => LuaDelegates.Make(delegateType, function);
}
