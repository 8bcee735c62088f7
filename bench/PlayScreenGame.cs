using System.Numerics;
using engine;
using gameplay;
using ostrum;
using Raylib_cs;

namespace bench;

/// <summary>
/// The sample game run by a benchmark as the hosts run it, headless (frames recorded as draw calls,
/// the silent audio device) or in a Raylib window with the audio device, on a manual clock moved
/// 1/60 s a frame: started as a returning player to its title screen and, when asked, into level 1
/// with a countdown that does not run out and, unless told otherwise, a throw held aimed (the
/// flight's dots drawn each frame).
/// </summary>
internal sealed class PlayScreenGame : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    private readonly string data_;
    private readonly HeadlessHost? headless_;
    private readonly RaylibGraphics? graphics_;
    private readonly EngineRuntime runtime_;
    private readonly ManualClock clock_;
    private readonly List<string> log_ = [];
    private int play_frames_;

    public PlayScreenGame(bool window, bool play, bool aim = true)
    {
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.captured += Capture;
        data_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-play-" + Environment.ProcessId);
        Directory.CreateDirectory(data_);
        AppPaths.SetUserFolder(data_);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        ReturningPlayer.Save();
        BuiltinResources.Load<ABSettings>("ABSettings")!.IS_USE_AB = false;
        if (window)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "play frame bench");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window (run under xvfb-run or on a desktop)");
            Raylib.SetTargetFPS(0);
            graphics_ = new RaylibGraphics();
            clock_ = new ManualClock();
            runtime_ = new EngineRuntime(clock_) { audio = RaylibAudioDevice.Open() };
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            runtime_.renderer = new FrameRenderer(graphics_, static () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        else
        {
            headless_ = new HeadlessHost(Frame60);
            (runtime_, clock_) = (headless_.runtime, headless_.clock);
        }
        GameLauncher.LoadStartScene(runtime_);
        RunUntil("title screen shown");
        // What arrives on workers (the effects' bundles, the lightmap) is in after a few seconds.
        Frames(300);
        if (play) EnterLevel(aim);
    }

    private bool Logged(string line)
    {
        lock (log_) return log_.Exists(m => m.Contains(line, StringComparison.Ordinal));
    }

    private void Capture(EnumLogLevel level, string message)
    {
        lock (log_) log_.Add(message);
    }

    private void EnterLevel(bool aim)
    {
        KeyInput.InjectTap(EnumKey.ENTER);
        RunUntil("level 1 started");
        Frames(60);
        // A countdown that does not run out while the benchmark plays; the HUD still counts it down.
        LuaManager.instance.DoString("Main.play.left = 1e9");
        if (!aim) return;
        var camera = SceneObject.FindInScenes("PlayCameraRig/PlayCamera")!.GetComponent<CameraView>()!;
        var (w, h) = (Screen.width, Screen.height);
        Vector2 At(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p, w, h);
            return new Vector2(s.X, s.Y);
        }
        // Pressed over the ground near the ball and dragged to a target; held there from now on.
        var (from, to) = (At(new Vector3(0, 0, 1)), At(new Vector3(0, 0, -7.5f)));
        PointerInput.Inject(from, false);
        for (var i = 0; i <= 8; i++) PointerInput.Inject(Vector2.Lerp(from, to, i / 8f), true);
        Frames(30);
        if (Logged("ball thrown") || !PointerInput.isDown) throw new InvalidOperationException("the throw is not held");
    }

    private void RunUntil(string line)
    {
        for (var i = 0; i < 3600 && !Logged(line); i++) Frame();
        if (!Logged(line))
            lock (log_) throw new InvalidOperationException($"'{line}' did not come:\n" + string.Join("\n", log_.TakeLast(30)));
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>One frame, as the host runs it: in the window, drawn and shown.</summary>
    public void Frame()
    {
        if (headless_ is not null)
        {
            headless_.Step();
            return;
        }
        clock_.Advance(Frame60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        runtime_.RunFrame();
        Raylib.EndDrawing();
    }

    /// <summary>A frame of play: once a second a hit's sparks go off first, as a player's hits set them off.</summary>
    public void PlayFrame()
    {
        if (++play_frames_ % 60 == 0) Burst();
        Frame();
    }

    // What the play screen's scripts do on a hit: the sparks effect, its crackle and a shake of the camera.
    private static void Burst()
    {
        EffectManager.instance.PlayEffect("effects/sparks", "Sparks", new Vector3(0, 0.8f, -7.5f), Vector3.UnitY, null, 1.2f, 1f);
        AudioSystem.instance.PlayAudio(3);
        CameraShakePlayer.Play(new CameraShake
        {
            duration = 0.35f,
            shakeType = ShakeType.EaseOut,
            noiseType = NoiseType.Perlin,
            speed = 25,
            moveExtents = new Vector3(0.08f, 0.06f, 0),
            rotateExtents = new Vector3(0.8f, 0.8f, 0.5f),
        });
    }

    public void Dispose()
    {
        EngineLog.captured -= Capture;
        if (headless_ is not null) headless_.Dispose();
        else
        {
            runtime_.Dispose();
            graphics_?.Dispose();
            Raylib.CloseWindow();
        }
        AppPaths.SetUserFolder(null);
        Directory.Delete(data_, true);
    }
}
