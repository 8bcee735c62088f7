using System.Text;
using KeraLua;

namespace ostrum;

/// <summary>
/// Compiles every loose script of a folder without running any of it, so that changed scripts can
/// be checked before they replace the running ones. Errors name the script as the module loader does.
/// </summary>
public static class LuaSyntaxCheck
{
    /// <summary>The first compile error among the "*.lua" files under <paramref name="folder"/> (in path order), or null when all compile.</summary>
    public static string? FirstError(string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + "/";
        if (!Directory.Exists(root)) return $"the scripts' folder {root} is gone";
        using var lua = new Lua(openLibs: false);
        foreach (var file in Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException)
            {
                // A file an editor is still writing: its change comes again when it is done.
                continue;
            }
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
            var chunk = "@" + root + Path.GetRelativePath(root, file).Replace('\\', '/');
            if (lua.LoadBuffer(bytes, chunk, "t") != LuaStatus.OK) return lua.ToString(-1, false) ?? file + ": does not compile";
            lua.Pop(1);
        }
        return null;
    }
}
