using Raylib_cs;

namespace engine;

/// <summary>
/// Opens a window (and the audio device) and runs the frame loop in it on the real clock, at the
/// runtime's target frame rate (60 when it is -1): mouse into <see cref="PointerInput"/>, one <see cref="EngineRuntime.RunFrame"/>
/// drawn into the window, until the window closes, the game quits or the frame limit is reached.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Runs until done and returns the process exit code: 0 on a normal end, 1 when the window could not
    /// be opened, setup failed or the screenshot could not be written. <paramref name="setup"/> loads the
    /// start scene into the runtime before the first frame.
    /// </summary>
    public static int Run(WindowHostOptions options, Action<EngineRuntime> setup)
    {
        RaylibLog.Install();
        if (options.resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The library crashes the process when it cannot start; the guard reports that and exits first.
        WindowOpenGuard.Begin();
        Raylib.InitWindow(options.width, options.height, options.title);
        var reason = WindowOpenGuard.reason;
        WindowOpenGuard.End();
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error(WindowOpenGuard.Line(reason));
            return 1;
        }
        // Games use Escape themselves; closing is the window's job.
        Raylib.SetExitKey(KeyboardKey.Null);
        var graphics = new RaylibGraphics();
        var runtime = new EngineRuntime(new RealClock());
        // The audio device opens once, with the window; the runtime closes it when it ends.
        runtime.audio = RaylibAudioDevice.Open();
        var exitCode = 0;
        try
        {
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            runtime.renderer = new FrameRenderer(graphics, static () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            var mouse = new RaylibPointerDevice();
            var keyboard = new RaylibKeyboardDevice();
            PointerInput.device = mouse;
            KeyInput.device = keyboard;
            try
            {
                setup(runtime);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "setting up the first scene failed");
                return 1;
            }
            var frames = 0;
            // The loop paces itself rather than letting the library sleep through the input of a frame.
            Raylib.SetTargetFPS(0);
            var pace = System.Diagnostics.Stopwatch.StartNew();
            var closeSeen = false;
            var focus = new ApplicationFocus();
            var clear = new Color(ColorF.ToByte(options.clearColor.r), ColorF.ToByte(options.clearColor.g), ColorF.ToByte(options.clearColor.b), (byte)255);
            while (!runtime.quitRequested)
            {
                // A close request comes in with the previous frame's events. With a screenshot to
                // save, one more frame is drawn so the picture shows the game as it was left.
                var closing = closeSeen || Raylib.WindowShouldClose();
                if (closing && options.screenshotPath is null) break;
                var fps = runtime.time.targetFrameRate > 0 ? runtime.time.targetFrameRate : 60;
                var frameStart = pace.Elapsed.TotalSeconds;
                focus.Update(runtime, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                runtime.RunFrame();
                frames++;
                var last = closing || (options.maxFrames > 0 && frames >= options.maxFrames);
                if ((last || runtime.quitRequested) && options.screenshotPath is { } path && !ScreenCapture.SaveFrame(path))
                    exitCode = 1;
                Raylib.EndDrawing();
                if (last) break;
                // Wait out the frame polling input every millisecond, so quick presses between frames queue up.
                mouse.Sample();
                keyboard.Sample();
                closeSeen = Raylib.WindowShouldClose();
                while (!closeSeen && pace.Elapsed.TotalSeconds - frameStart < 1.0 / fps - 0.0005)
                {
                    Thread.Sleep(1);
                    Raylib.PollInputEvents();
                    mouse.Sample();
                    keyboard.Sample();
                    // Each poll clears the window's close request, so it is kept here.
                    closeSeen |= Raylib.WindowShouldClose();
                }
            }
        }
        finally
        {
            PointerInput.device = null;
            KeyInput.device = null;
            runtime.Dispose();
            graphics.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }
}
