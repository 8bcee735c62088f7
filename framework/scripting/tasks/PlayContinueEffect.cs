using engine;

namespace ostrum;

/// <summary>Plays effect <see cref="EffectTask.effectID"/> for <see cref="duration"/> seconds (0 or less: until the tree ends the task), stopping it at its end.</summary>
public class PlayContinueEffect : EffectTask
{
    public float duration;

    private float time_left_;

    public override void OnStart()
    {
        base.OnStart();
        if (hasManager) manager_!.PlayEffect(effectID);
        time_left_ = duration;
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (!hasManager) return EnumTaskStatus.FAILURE;
        if (duration <= 0) return EnumTaskStatus.RUNNING;
        time_left_ -= GameTime.deltaTime;
        return time_left_ <= 0 ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }

    public override void OnEnd()
    {
        if (hasManager) manager_!.StopEffect(effectID);
    }
}
