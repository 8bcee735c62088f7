using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Recovery from a bad update. An install leaves a mark in the user folder; each start counts
/// itself on it, and a start that reaches the Lua main removes it. When two starts in a row after
/// an update have not reached the Lua main (a script that fails to start, a crash, an abort), the
/// next start sets the installed content aside, so the game runs on its packaged content, and
/// says why. Nothing else is remembered: the next update check may install again.
/// </summary>
public static class UpdateTrial
{
    public const string MarkFile = "update-trial.txt";
    public const string SetAsideFolder = "content.set-aside";

    /// <summary>Starts after an install that may fail to reach the Lua main before the content is set aside.</summary>
    public const int FailedStartsAllowed = 2;

    private static string markPath => Path.Combine(AppPaths.userFolder, MarkFile);

    /// <summary>An update was installed: the starts from now on are its trial.</summary>
    public static void Installed() => WriteMark(0);

    /// <summary>
    /// Counts this start, before anything reads the installed content; sets that content aside
    /// when the starts since the update have failed too often. True when it was set aside.
    /// </summary>
    public static bool BeginStart()
    {
        var failed = ReadMark();
        if (failed is null) return false;
        if (failed < FailedStartsAllowed)
        {
            WriteMark(failed.Value + 1);
            return false;
        }
        var installed = PathUtil.PersistentDataPath();
        var aside = Path.Combine(AppPaths.userFolder, SetAsideFolder);
        try
        {
            if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
            if (Directory.Exists(installed)) Directory.Move(installed, aside);
            DeleteMark();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the installed content could not be set aside ({e.Message})");
            return false;
        }
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "the game did not reach its Lua main on {0} starts in a row after an update; the installed content is set aside in {1} and the game runs on its packaged content",
            failed, aside));
        return true;
    }

    /// <summary>The Lua main has started: the installed content works.</summary>
    public static void Reached()
    {
        if (ReadMark() is null) return;
        DeleteMark();
        EngineLog.Log("the updated content reached the Lua main");
    }

    private static int? ReadMark()
    {
        try
        {
            if (!File.Exists(markPath)) return null;
            var text = File.ReadAllText(markPath).Trim();
            // An unreadable mark still means an update is on trial; count it as one failed start.
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the update trial mark {markPath} cannot be read ({e.Message})");
            return null;
        }
    }

    private static void WriteMark(int failedStarts)
    {
        try
        {
            AtomicFile.WriteAllText(markPath, failedStarts.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the update trial mark {markPath} cannot be written ({e.Message})");
        }
    }

    private static void DeleteMark()
    {
        try
        {
            File.Delete(markPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"the update trial mark {markPath} cannot be removed ({e.Message})");
        }
    }
}
