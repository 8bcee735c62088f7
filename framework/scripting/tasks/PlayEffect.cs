using engine;

namespace ostrum;

/// <summary>Plays effect <see cref="EffectTask.effectID"/> and succeeds; with <see cref="isBreak"/> the effect stops when the whole behaviour completes.</summary>
public class PlayEffect : EffectTask
{
    public bool isBreak;

    public override EnumTaskStatus OnUpdate()
    {
        if (!hasManager) return EnumTaskStatus.FAILURE;
        manager_!.PlayEffect(effectID);
        return EnumTaskStatus.SUCCESS;
    }

    public override void OnBehaviorComplete()
    {
        if (isBreak && hasManager) manager_!.StopEffect(effectID);
    }
}
