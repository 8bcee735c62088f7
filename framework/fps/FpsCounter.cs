/*
 * Averages the frame rate between refreshes: OnUpdate gathers frames and real time, then turns
 * them into a rate and its text, which OnLateUpdate draws. Counting continues while isShow is
 * false, so the text is current once shown.
 */
using System.Globalization;
using engine;

namespace ostrum;

/// <summary>A plain frame-rate display on real time: frames over real seconds, refreshed every <see cref="updateInterval"/>.</summary>
public class FpsCounter : Component
{
    private static FpsCounter? instance_;

    public bool isShow;
    public float updateInterval = 0.5f;
    private string frame_rate_str_ = "";
    private float frame_rate_;
    /// <summary>The label style.</summary>
    public readonly LabelStyle d = new();
    private float last_update_time_;
    private float frame_time_;
    private int frame_;

    public static FpsCounter? instance => instance_.IsNull() ? null : instance_;

    public float fps => frame_rate_;

    public string text => frame_rate_str_;

    /// <summary>
    /// Leaves last_update_time_ alone, so the next refresh keeps its schedule but averages a
    /// shorter span.
    /// </summary>
    public void RestartCount()
    {
        frame_time_ = 0;
        frame_ = 0;
    }

    protected override void OnCreate()
    {
        // The first counter keeps the slot; a later one still counts and draws.
        if (instance_.IsNull()) instance_ = this;
        FpsLabelStyle.Apply(d);
    }

    protected override void OnUpdate()
    {
        frame_ += 1;
        frame_time_ += GameTime.realDeltaTime;
        var now = (float)GameTime.realTime;
        if (now - last_update_time_ < updateInterval) return;
        if (frame_time_ > 0 && frame_ > 0)
        {
            // For example, 30 frames over 0.5 seconds give "60.0".
            frame_rate_ = frame_ / frame_time_;
            frame_rate_str_ = frame_rate_.ToString("F1", CultureInfo.InvariantCulture);
        }
        frame_ = 0;
        frame_time_ = 0;
        last_update_time_ = now;
    }

    protected override void OnLateUpdate()
    {
        if (isShow) ScreenLabel.Draw(new RectF(20, 20, 150, 100), frame_rate_str_, d);
    }

    protected override void OnDestroy()
    {
        // A counter that never held the slot must not clear it.
        if (instance_ == this) instance_ = null;
    }
}
