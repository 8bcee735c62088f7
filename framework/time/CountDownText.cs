using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Shows a running wall-clock countdown in a text label and reports its end once. Counting from a
/// UTC start second means a countdown survives the app being paused or the game slowed down.
/// </summary>
public sealed class CountDownText : Component
{
    public Action? onComplete;

    [SerializedField] private Text? time_txt_;
    [SerializedField] private int countdown_sec_;
    [SerializedField] private bool delay_seconds_;
    private bool is_countdown_;
    private long start_sec_time_;
    private int show_countdown_sec_ = -1;
    private TimeStrFormater formater_ = TimeUtil.GetTimeString;

    public bool isCountingDown => is_countdown_;

    /// <summary>Counts <paramref name="countdown_sec"/> seconds down from now; <paramref name="delay_seconds"/> shows plain seconds.</summary>
    public void CountDown(int countdown_sec, bool delay_seconds = false)
    {
        delay_seconds_ = delay_seconds;
        CountDown(TimeUtil.UTCNow(), countdown_sec);
    }

    /// <summary>A countdown that began at a UTC second; one that has already run out completes at once.</summary>
    public void CountDown(long start_sec_time, int countdown_sec)
    {
        start_sec_time_ = start_sec_time;
        countdown_sec_ = countdown_sec;
        show_countdown_sec_ = -1;
        is_countdown_ = true;
        if (time_txt_.IsNull()) time_txt_ = GetComponent<Text>();
        UpdateCountDown();
    }

    /// <summary>Sets the duration formatter; null restores minutes and seconds.</summary>
    public void SetTimeFormater(TimeStrFormater? formater) => formater_ = formater ?? TimeUtil.GetTimeString;

    protected override void OnUpdate()
    {
        if (is_countdown_) UpdateCountDown();
    }

    private void UpdateCountDown()
    {
        // 64-bit so a start second far from now cannot wrap into a bogus remaining time.
        var left = countdown_sec_ - (TimeUtil.UTCNow() - start_sec_time_);
        var remaining = (int)Math.Clamp(left, 0, int.MaxValue);
        if (remaining != show_countdown_sec_)
        {
            show_countdown_sec_ = remaining;
            if (!time_txt_.IsNull())
                time_txt_!.text = delay_seconds_ ? remaining.ToString(CultureInfo.InvariantCulture) : formater_(remaining);
        }
        is_countdown_ = remaining > 0;
        if (remaining == 0) onComplete?.Invoke();
    }
}
