using System.Text.RegularExpressions;

namespace ostrum;

/// <summary>
/// A Lua error message taken apart for people: the script and line it names, its module, the
/// message itself and the stack traceback. Paths under the scripts' folder are shown relative to it.
/// </summary>
public sealed partial class LuaErrorText
{
    private const string TracebackMark = "stack traceback:";

    /// <summary>The script the error names ("game/Scene.lua"), or null when it names none.</summary>
    public string? source { get; private init; }

    /// <summary>The module of that script ("game.Scene"), or null.</summary>
    public string? module { get; private init; }

    /// <summary>The line in the script, from 1; 0 when the error names none.</summary>
    public int line { get; private init; }

    public string message { get; private init; } = "";

    /// <summary>The stack traceback, or empty when the error carries none.</summary>
    public string traceback { get; private init; } = "";

    [GeneratedRegex(@"(?<source>[^\s'"":]+):(?<line>\d+): (?<message>[^\n]*)")]
    private static partial Regex Location();

    /// <summary>Reads an error text; <paramref name="root"/>, the scripts' folder, is cut from the paths in it.</summary>
    public static LuaErrorText Parse(string text, string? root = null)
    {
        if (!string.IsNullOrEmpty(root)) text = text.Replace(root, "", StringComparison.Ordinal);
        var mark = text.IndexOf(TracebackMark, StringComparison.Ordinal);
        var head = (mark >= 0 ? text[..mark] : text).TrimEnd();
        var traceback = mark >= 0 ? text[mark..].TrimEnd() : "";
        var m = Location().Match(head);
        if (!m.Success) return new LuaErrorText { message = head, traceback = traceback };
        var source = m.Groups["source"].Value;
        var module = source.EndsWith(".lua", StringComparison.Ordinal) ? source[..^4] : source;
        return new LuaErrorText
        {
            source = source,
            module = module.Replace('/', '.'),
            line = int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture),
            // A syntax error met by require says first which module it was loading; that stays in front.
            message = m.Index > 0 ? head[..m.Index].Trim() + "\n" + m.Groups["message"].Value : m.Groups["message"].Value,
            traceback = traceback,
        };
    }

    /// <summary>"game/Scene.lua, line 42 (module game.Scene)", the message and the traceback, on lines of their own.</summary>
    public override string ToString()
    {
        var where = source is null ? "" : $"{source}, line {line} (module {module})\n";
        return traceback.Length == 0 ? where + message : where + message + "\n\n" + traceback;
    }
}
