namespace engine;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    public string title = "Ostrum";
    public int width = 1280;
    public int height = 720;
    public bool resizable = true;
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int maxFrames;
    /// <summary>Save the last frame as a PNG here (the folder is created).</summary>
    public string? screenshotPath;
    public ColorF clearColor = ColorF.black;
}
