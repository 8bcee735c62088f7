using engine;

namespace ostrum;

/// <summary>Fires the trigger <see cref="trigger"/> of the owner's animator with the integer <see cref="animIDKey"/> set to <see cref="animID"/>; succeeds at once.</summary>
public class PlayAnim : ActionTask
{
    public string animIDKey = "AnimID";
    public int animID;
    public string trigger = "CastSkill";

    private ClipAnimator? animator_;
    private bool looked_up_;

    public override void OnStart()
    {
        if (!looked_up_)
        {
            looked_up_ = true;
            animator_ = OwnerParts.Animator(this);
        }
        if (animator_.IsNull()) return;
        animator_!.SetTrigger(trigger);
        animator_.SetInteger(animIDKey, animID);
    }

    public override EnumTaskStatus OnUpdate() => EnumTaskStatus.SUCCESS;
}
