namespace engine;

/// <summary>
/// The size of the drawing surface in pixels. The window host sets it every frame from the window;
/// the headless host sets it once. Screen points are pixels from the top-left corner, Y down.
/// </summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;

    public static int height { get; private set; } = 720;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the lower-left corner
    /// (Y up). A desktop window has none of either, so it is the whole screen unless an override is set.
    /// </summary>
    public static RectF safeArea
    {
        get
        {
            if (safeAreaOverride is not { } r) return new RectF(0, 0, width, height);
            // An override larger than the window is cut to it.
            var x = Math.Clamp(r.x, 0, width);
            var y = Math.Clamp(r.y, 0, height);
            return new RectF(x, y, Math.Clamp(r.xMax, x, width) - x, Math.Clamp(r.yMax, y, height) - y);
        }
    }

    /// <summary>A safe area to pretend (the host's <c>--safe-area</c>), so a notch can be tried on a desktop; null for none.</summary>
    public static RectF? safeAreaOverride { get; set; }

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        Screen.width = width;
        Screen.height = height;
    }
}
