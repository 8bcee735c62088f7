using Raylib_cs;

namespace engine;

/// <summary>
/// Saves what the window has drawn so far this frame as a PNG. Called before the buffers swap
/// (by the window host after the last frame, or from an end-of-frame routine), so the picture is
/// the one just drawn. Needs an open window.
/// </summary>
public static class ScreenCapture
{
    public static unsafe bool SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (image.Data == null || !Raylib.ExportImage(image, full))
            {
                EngineLog.Error($"the screenshot could not be written to {full}");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
