using engine;

namespace ostrum;

/// <summary>
/// The developer's frame-rate display: a recorder's text in red at the top-left corner, refreshed
/// every <see cref="updateInterval"/> real seconds. It can make its own recorder (ticked here, and
/// started by whoever decides when measuring begins) or show one it is given.
/// </summary>
public class FpsDrawer : Component
{
    private static FpsDrawer? instance_;

    public bool isShow;
    public float updateInterval = 1f;
    public bool isAutoCreateRecorder;
    private bool is_auto_created_;
    private FpsRecorder? recorder_;
    private string frame_rate_str_ = "-";
    /// <summary>The label style.</summary>
    public readonly LabelStyle d = new();
    private float last_update_time_;

    public static FpsDrawer? instance => instance_.IsNull() ? null : instance_;

    /// <summary>The recorder shown; assigning one makes it someone else's to tick.</summary>
    public FpsRecorder? recorder
    {
        get => recorder_;
        set
        {
            recorder_ = value;
            is_auto_created_ = false;
        }
    }

    public bool isAutoCreated => is_auto_created_;

    /// <summary>The text shown now.</summary>
    public string text => frame_rate_str_;

    /// <summary>Stops the recorder.</summary>
    public void Reset() => recorder_?.Stop();

    protected override void OnCreate()
    {
        if (instance_.IsNull()) instance_ = this;
        FpsLabelStyle.Apply(d);
    }

    /// <summary>
    /// Makes its own recorder before the first frame rather than when enabled: whoever adds the
    /// drawer sets <see cref="isAutoCreateRecorder"/> after adding it, when it is already enabled.
    /// </summary>
    protected override void OnStart()
    {
        if (!isAutoCreateRecorder || recorder_ is not null) return;
        // Not started: measuring begins when the game says so.
        recorder_ = new FpsRecorder(updateInterval);
        is_auto_created_ = true;
    }

    protected override void OnUpdate()
    {
        if (!isShow || recorder_ is null) return;
        if (is_auto_created_) recorder_.Tick();
        var now = (float)GameTime.realTime;
        if (now - last_update_time_ < updateInterval) return;
        last_update_time_ = now;
        frame_rate_str_ = recorder_.ToString();
    }

    protected override void OnLateUpdate()
    {
        if (isShow) ScreenLabel.Draw(new RectF(10, 70, 150, 100), frame_rate_str_, d);
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }
}
