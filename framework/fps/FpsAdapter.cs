using engine;

namespace ostrum;

/// <summary>
/// Measures the frame rate for a window of game time, then picks the graphics quality level from
/// a table of phases by the average rate, and remembers the level in the preferences store so the
/// next start begins at it. Call <see cref="Tick"/> every frame. Main thread only.
/// </summary>
public class FpsAdapter
{
    public const string ADAPT_LV_KEY = "adapt_lv_key";

    private readonly List<FpsAdaptPhase> phases_ = new();
    private readonly FpsRecorder recorder_;
    private bool is_analysing_;
    private float analyze_duration_ = 10f;

    public FpsAdapter()
    {
        recorder_ = new FpsRecorder(0.5f);
        var store = PreferencesStore.instance;
        if (store.HasKey(ADAPT_LV_KEY))
        {
            curLv = store.GetInt(ADAPT_LV_KEY);
            if (GraphicsQuality.GetQualityLevel() != curLv) GraphicsQuality.SetQualityLevel(curLv);
            isAdapted = true;
        }
        else
        {
            curLv = GraphicsQuality.GetQualityLevel();
            isAdapted = false;
        }
    }

    /// <summary>Kept for the caller; the adapter does not read it.</summary>
    public bool onlyAdaptFirst { get; set; } = true;

    public int curLv { get; set; }

    /// <summary>A level was found saved when the adapter was made.</summary>
    public bool isAdapted { get; set; }

    /// <summary>Raised after the level changed.</summary>
    public Action? onAdapted;

    public FpsRecorder recorder => recorder_;

    public bool isAnalysing => is_analysing_;

    public IReadOnlyList<FpsAdaptPhase> phases => phases_;

    /// <summary>Appends a phase: at <paramref name="curLv"/>, an average in [min, max) switches to <paramref name="lv"/>.</summary>
    public void Set(int curLv, int minFps, int maxFps, int lv) => phases_.Add(new FpsAdaptPhase(curLv, minFps, maxFps, lv));

    /// <summary>Measures for <paramref name="sec"/> seconds of game time, from scratch.</summary>
    public void AnalyzeStart(float sec)
    {
        analyze_duration_ = sec;
        is_analysing_ = true;
        recorder_.Start();
    }

    public void AnalyzePause()
    {
        if (is_analysing_) recorder_.Pause();
    }

    public void AnalyzeResume()
    {
        if (is_analysing_) recorder_.Resume();
    }

    public void Tick()
    {
        if (!is_analysing_) return;
        recorder_.Tick();
        if (recorder_.totalSec < analyze_duration_) return;
        is_analysing_ = false;
        Adapt();
        recorder_.Pause();
    }

    /// <summary>The first phase of the current level whose range holds the average decides; later ones are not looked at.</summary>
    public void Adapt()
    {
        var avg = recorder_.avg;
        foreach (var phase in phases_)
        {
            if (phase.curLv != curLv || avg < phase.fpsRange.min || avg >= phase.fpsRange.max) continue;
            if (phase.qualityLv == curLv) return;
            curLv = phase.qualityLv;
            GraphicsQuality.SetQualityLevel(curLv);
            PreferencesStore.instance.SetInt(ADAPT_LV_KEY, curLv);
            onAdapted?.Invoke();
            return;
        }
    }
}
