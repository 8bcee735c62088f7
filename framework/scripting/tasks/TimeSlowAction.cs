using engine;

namespace ostrum;

/// <summary>
/// Slows the game to <see cref="timeScale"/> and eases it back to normal over <see cref="slowTime"/>
/// seconds of real time (quadratic ease-in: slow at first); succeeds once the scale is back at 1.
/// The time scale is 1 again when the task ends, however it ends.
/// </summary>
public class TimeSlowAction : ActionTask
{
    public SharedFloat timeScale = new();
    public SharedFloat slowTime = new();

    private float current_ = 1f;
    private Tween? tween_;
    private Func<float>? get_;
    private Action<float>? set_;

    public override void OnStart()
    {
        // A restart must not leave an earlier tween writing the scale as well.
        tween_?.Kill();
        current_ = timeScale.Value;
        get_ ??= () => current_;
        set_ ??= v => current_ = v;
        tween_ = Tweens.Value(get_, set_, 1f, slowTime.Value, this).SetEase(EnumEase.QUAD_IN).SetUnscaled();
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (current_ >= 1f)
        {
            GameTime.timeScale = 1f;
            return EnumTaskStatus.SUCCESS;
        }
        GameTime.timeScale = MathF.Max(0f, current_);
        return EnumTaskStatus.RUNNING;
    }

    public override void OnEnd()
    {
        tween_?.Kill();
        tween_ = null;
        GameTime.timeScale = 1f;
    }
}
