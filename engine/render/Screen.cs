namespace engine;

/// <summary>
/// The size of the drawing surface in pixels. The window host sets it every frame from the window;
/// the headless host sets it once. Screen points are pixels from the top-left corner, Y down.
/// </summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;

    public static int height { get; private set; } = 720;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        Screen.width = width;
        Screen.height = height;
    }
}
