namespace engine;

/// <summary>
/// The graphics quality levels, lowest first. A level sets how the window draws the 3D scene: its
/// render scale (the scene is drawn at that fraction of the screen's resolution and stretched up)
/// and its anti-aliasing (the scene is drawn at that many times the resolution and filtered down).
/// The UI is always drawn at full resolution.
/// </summary>
public static class GraphicsQuality
{
    private static readonly string[] names_ = ["Low", "Medium", "High", "Ultra"];
    private static readonly float[] render_scales_ = [0.5f, 0.75f, 1f, 1f];
    private static readonly int[] anti_aliasing_ = [1, 1, 1, 2];
    private static int level_ = DefaultLevel;

    public const int DefaultLevel = 2;

    public static int levelCount => names_.Length;

    public static IReadOnlyList<string> names => names_;

    /// <summary>The current level; a value out of range is clamped to the nearest level.</summary>
    public static int level
    {
        get => level_;
        set => level_ = Math.Clamp(value, 0, names_.Length - 1);
    }

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int value) => level = value;

    public static string levelName => names_[level_];

    public static float renderScale => render_scales_[level_];

    /// <summary>Samples per pixel along each axis: 1 is none, 2 draws four samples for every pixel.</summary>
    public static int antiAliasing => anti_aliasing_[level_];

    /// <summary>The scene's resolution against the screen's, both effects together.</summary>
    public static float sceneScale => render_scales_[level_] * anti_aliasing_[level_];
}
