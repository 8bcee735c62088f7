using engine;

namespace ostrum;

/// <summary>
/// The simulated advertising network of debug builds, one per slot kind: a load takes
/// <see cref="loadTimeSec"/>, a showing <see cref="videoShowSec"/> (through the viewer when there
/// is one). Its cooldowns run on unscaled real time, because the game's time stands still while an
/// advertisement shows. Its owner calls <see cref="Tick"/> every frame; the cooldowns advance only there.
/// </summary>
public class TestADSystem
{
    private static TestADSystem? video_;
    private static TestADSystem? inter_;

    private bool is_video_load_;
    private readonly CD load_cd_ = new(20f);
    private readonly CD show_cd_ = new(2f);

    public TestADSystem()
    {
        load_cd_.onComplete = OnLoadComplete;
        show_cd_.onComplete = OnVideoComplete;
    }

    public static TestADSystem video => video_ ??= new TestADSystem();

    public static TestADSystem inter => inter_ ??= new TestADSystem();

    public event Action? onVideoLoad;
    public event Action? onVideoComplete;
    public event Action? onVideoClose;

    public ITestADViewer? testADViewer { get; set; }

    /// <summary>Kept for the caller; the network itself does not read it.</summary>
    public bool isAutoLoad { get; set; } = true;

    public float loadTimeSec
    {
        get => load_cd_.cd;
        set => load_cd_.cd = value;
    }

    public float videoShowSec
    {
        get => show_cd_.cd;
        set => show_cd_.cd = value;
    }

    public bool IsVideoLoad() => is_video_load_;

    /// <summary>Starts a simulated load unless one is loaded or loading.</summary>
    public void LoadVideo()
    {
        if (is_video_load_ || !load_cd_.IsComplete()) return;
        load_cd_.Start(Now);
    }

    public void Tick(float dt)
    {
        load_cd_.CompleteCheck(Now);
        show_cd_.CompleteCheck(Now);
    }

    public void ShowVideo()
    {
        if (testADViewer is not null)
        {
            testADViewer.Show(videoShowSec, OnVideoComplete, OnVideoClose);
            return;
        }
        LogSystem.Warn("not find test ad viewer!");
        show_cd_.Start(Now);
    }

    private static float Now => (float)GameTime.realTime;

    private void OnLoadComplete()
    {
        is_video_load_ = true;
        onVideoLoad?.Invoke();
    }

    private void OnVideoComplete()
    {
        is_video_load_ = false;
        onVideoComplete?.Invoke();
        if (testADViewer is null) onVideoClose?.Invoke();
        LoadVideo();
    }

    private void OnVideoClose() => onVideoClose?.Invoke();

    /// <summary>Forgets both networks (tests).</summary>
    internal static void ResetForTests()
    {
        video_ = null;
        inter_ = null;
    }
}
