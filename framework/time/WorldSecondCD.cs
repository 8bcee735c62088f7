namespace ostrum;

/// <summary>
/// A countdown in whole seconds of wall-clock time, for waits that go on while the game is closed.
/// The owner calls <see cref="Tick"/> regularly; every change of the remaining seconds is announced.
/// </summary>
public class WorldSecondCD
{
    public Action? onComplete;
    public Action? onLeftSecondsChange;

    private bool is_complete_ = true;
    private int countdown_sec_;
    private long start_sec_time_;
    private int left_sec_ = -1;

    public long startSec => start_sec_time_;

    public int intervalSec => countdown_sec_;

    /// <summary>Remaining seconds, -1 before the first update.</summary>
    public int leftSeconds => left_sec_;

    public bool IsComplete() => is_complete_;

    public void Start(int countdown_sec) => Start(TimeUtil.UTCNow(), countdown_sec);

    public void Start(long start_sec_time, int countdown_sec)
    {
        start_sec_time_ = start_sec_time;
        countdown_sec_ = countdown_sec;
        left_sec_ = -1;
        is_complete_ = false;
        UpdateCountdown();
    }

    public void Tick()
    {
        if (!is_complete_) UpdateCountdown();
    }

    public void Complete()
    {
        if (is_complete_) return;
        is_complete_ = true;
        onComplete?.Invoke();
    }

    private void UpdateCountdown()
    {
        // Wide arithmetic: a start long ago (or a clock set far ahead) must not wrap into a long wait.
        var remaining = (long)countdown_sec_ - (TimeUtil.UTCNow() - start_sec_time_);
        var shown = (int)Math.Clamp(remaining, 0, int.MaxValue);
        if (shown != left_sec_)
        {
            left_sec_ = shown;
            onLeftSecondsChange?.Invoke();
        }
        if (remaining <= 0) Complete();
    }
}
