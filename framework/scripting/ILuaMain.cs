namespace ostrum;

/// <summary>The game's main Lua table (global "Main"); each operation is a function field called as a method.</summary>
public interface ILuaMain
{
    void Start();
    void Update();
    void Release();
    void OnEvent(string ev);
}
