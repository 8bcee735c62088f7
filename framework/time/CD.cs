namespace ostrum;

/// <summary>
/// A passive cooldown on a clock its owner passes in (normally scaled game time). A new cooldown
/// is complete, that is ready; it runs from Start until a reported time reaches its end.
/// </summary>
public class CD
{
    public Action? onComplete;

    private float sec_;
    private float start_time_;
    private bool is_complete_ = true;

    public CD()
    {
    }

    public CD(float sec)
    {
        sec_ = sec;
    }

    public float cd
    {
        get => sec_;
        set => sec_ = value;
    }

    public void SetCD(float cd) => sec_ = cd;

    public bool IsComplete() => is_complete_;

    /// <summary>Starts only a ready cooldown; a running one keeps its start.</summary>
    public void Start(float time)
    {
        if (!is_complete_) return;
        Restart(time);
    }

    public void Restart(float time)
    {
        start_time_ = time;
        is_complete_ = false;
        CompleteCheck(time);
    }

    public void CompleteCheck(float time)
    {
        if (is_complete_ || time < start_time_ + sec_) return;
        Complete();
    }

    public void Complete()
    {
        if (is_complete_) return;
        is_complete_ = true;
        onComplete?.Invoke();
    }

    public float Percent(float time)
    {
        if (is_complete_ || sec_ == 0f) return 1f;
        return Math.Clamp((time - start_time_) / sec_, 0f, 1f);
    }
}
