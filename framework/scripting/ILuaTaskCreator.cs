namespace ostrum;

/// <summary>The Lua factory of behaviour tasks (global "LuaTaskCreator").</summary>
public interface ILuaTaskCreator
{
    ILuaTask NewTask(string name, string paramMap, object task);
}
