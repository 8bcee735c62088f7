using engine;
using testkit;

namespace tests;

/// <summary>
/// Where a window test saves its pictures of the game's screens: the folder named by
/// OSTRUM_SCREENSHOTS (relative to the repository's root, e.g. docs/screenshots) when it is set,
/// else the test's own folder, so an ordinary run never rewrites the repository's pictures.
/// </summary>
internal sealed class WindowScreenshots(string fallback)
{
    public const string Variable = "OSTRUM_SCREENSHOTS";

    public string folder { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } chosen
        ? Path.GetFullPath(chosen, Repo.root)
        : fallback;

    /// <summary>The pictures saved, by name.</summary>
    public Dictionary<string, string> taken { get; } = [];

    /// <summary>Saves the frame drawn so far (call it after the frame is drawn: from an end-of-frame wait).</summary>
    public void Take(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        if (!ScreenCapture.SaveFrame(path)) throw new InvalidOperationException("the screenshot " + path + " was not saved");
        taken[name] = path;
    }
}
