/*
 * Finishes in a single update: it asks the effect manager to stop the effect, or fails when there
 * is none.
 */
using engine;

namespace ostrum;

/// <summary>Stops effect <see cref="EffectTask.effectID"/> and succeeds.</summary>
public class StopEffect : EffectTask
{
    protected override bool reportsMissingManager => false;

    public override EnumTaskStatus OnUpdate()
    {
        if (!hasManager) return EnumTaskStatus.FAILURE;
        manager_!.StopEffect(effectID);
        return EnumTaskStatus.SUCCESS;
    }
}
