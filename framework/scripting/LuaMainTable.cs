namespace ostrum;

/// <summary>A Lua table seen as <see cref="ILuaMain"/>: each call looks the function up in the table at call time.</summary>
internal sealed class LuaMainTable(LuaEnv env, int tableRef) : ILuaMain
{
    public void Start() => env.CallMethod(tableRef, nameof(Start));

    public void Update() => env.CallMethod(tableRef, nameof(Update));

    public void Release() => env.CallMethod(tableRef, nameof(Release));

    public void OnEvent(string ev) => env.CallMethod(tableRef, nameof(OnEvent), ev);
}
