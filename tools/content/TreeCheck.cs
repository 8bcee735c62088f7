using engine;

namespace contenttool;

/// <summary>
/// Reads every behaviour tree of a bundle at build time as the game will, so an unknown task type,
/// a misspelt field or a binding of the wrong kind fails the build with the file and node.
/// </summary>
public static class TreeCheck
{
    public static bool IsTree(string fileName) => fileName.EndsWith(BehaviorTreeFile.Suffix, StringComparison.OrdinalIgnoreCase);

    public static void Check(string file)
    {
        // The framework's tasks are types a tree may name; make sure their assembly is known.
        _ = typeof(ostrum.LuaManager).Assembly;
        try
        {
            BehaviorTreeFile.Read(File.ReadAllText(file), file.Replace('\\', '/'), AssetKinds.NameOf(file));
        }
        catch (FormatException e)
        {
            throw new ContentBuildException(e.Message, e);
        }
    }
}
