using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Counts frames over scaled game time: the current rate (recomputed every
/// <see cref="recordInterval"/>), its lowest and highest value, and the average over the whole
/// recording. A pause does not count toward the next recomputation. Main thread only.
/// </summary>
public class FpsRecorder
{
    private bool is_min_max_init_;
    private float pause_start_time_;
    private float last_update_time_;
    private float frame_time_;
    private int frame_;
    private float total_record_sec_;
    private int total_frame_;
    private bool is_paused_;
    private bool is_recording_;

    public FpsRecorder(float recordInterval)
    {
        this.recordInterval = recordInterval;
        Stop();
    }

    public float recordInterval { get; set; }

    public float fps { get; private set; }

    public float min { get; private set; }

    public float max { get; private set; }

    public float avg { get; private set; }

    public float totalSec => total_record_sec_;

    public bool isPaused => is_paused_;

    public bool isRecording => is_recording_;

    public void Stop()
    {
        total_record_sec_ = 0;
        total_frame_ = 0;
        is_recording_ = false;
        avg = 0;
        is_min_max_init_ = false;
        min = max = 0;
        last_update_time_ = Now;
    }

    /// <summary>
    /// Starts a recording from scratch: besides the totals, the frames counted toward the next
    /// recomputation are dropped and a pause left from an earlier recording ends, so a second
    /// measurement is as good as the first.
    /// </summary>
    public void Start()
    {
        Stop();
        frame_ = 0;
        frame_time_ = 0;
        is_paused_ = false;
        is_recording_ = true;
    }

    public void Pause()
    {
        if (is_paused_) return;
        is_paused_ = true;
        pause_start_time_ = Now;
    }

    /// <summary>Ends a pause; without one it does nothing (there is no pause time to leave out).</summary>
    public void Resume()
    {
        if (!is_paused_) return;
        is_paused_ = false;
        last_update_time_ += Now - pause_start_time_;
    }

    /// <summary>
    /// Counts this frame; call every frame while the recorder is used. A frame in which the game's
    /// time stood still (time scale 0, as while an advertisement shows) is not counted: frames
    /// without time would drive the average past any real rate.
    /// </summary>
    public void Tick()
    {
        if (!is_recording_ || is_paused_) return;
        var dt = GameTime.deltaTime;
        if (dt <= 0) return;
        frame_ += 1;
        frame_time_ += dt;
        total_frame_ += 1;
        total_record_sec_ += dt;
        var now = Now;
        if (now - last_update_time_ >= recordInterval)
        {
            CalcFrameRate();
            last_update_time_ = now;
        }
        if (total_record_sec_ > 0) avg = total_frame_ / total_record_sec_;
    }

    public void CalcFrameRate()
    {
        if (frame_time_ <= 0 || frame_ <= 0) return;
        fps = frame_ / frame_time_;
        frame_ = 0;
        frame_time_ = 0;
        if (!is_min_max_init_)
        {
            is_min_max_init_ = true;
            min = max = fps;
            return;
        }
        if (fps < min) min = fps;
        if (fps > max) max = fps;
    }

    /// <summary>"60.0\nmin:…\nmax…\navg:…", the rate prefixed "S" when stopped or "P" when paused.</summary>
    public override string ToString()
    {
        var prefix = !is_recording_ ? "S" : is_paused_ ? "P" : "";
        var ic = CultureInfo.InvariantCulture;
        return string.Format(ic, "{0}\nmin:{1}\nmax{2}\navg:{3}",
            prefix + fps.ToString("F1", ic), min.ToString("F1", ic), max.ToString("F1", ic), avg.ToString("F1", ic));
    }

    private static float Now => (float)GameTime.time;
}
