using engine;

namespace ostrum;

/// <summary>
/// Asks the platform to vibrate for <see cref="vibrateMs"/> milliseconds (the platform's 35 for 0 or
/// less) at <see cref="vibrateAmplitude"/>, at most once every <see cref="vibrateMinTime"/> seconds,
/// and runs until that many milliseconds of game time have passed.
/// </summary>
public class Vibrate : ActionTask
{
    public int vibrateMs;
    public int vibrateAmplitude = 1;
    public float vibrateMinTime;

    /// <summary>A task the tree may point at; not read.</summary>
    public BehaviorTask? referencedTask;

    private double start_time_;

    public override void OnStart()
    {
        var platform = Platform.instance;
        platform.VibrateMs = vibrateMs;
        platform.VibrateAmplitude = vibrateAmplitude;
        platform.VibrateMinTime = vibrateMinTime;
        start_time_ = GameTime.time;
        platform.Vibrate();
    }

    public override EnumTaskStatus OnUpdate() =>
        (GameTime.time - start_time_) * 1000.0 > vibrateMs ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
}
