using engine;

namespace ostrum;

/// <summary>
/// Waits while layer 0 of the owner's animator plays the state <see cref="stateName"/>: it runs in
/// its start frame and during transitions, succeeds once the layer is in another state, or once the
/// state has played to <see cref="transationDuration"/> before its end (seconds with
/// <see cref="fixedDuration"/>, else a fraction of the state). Without an animator it fails.
/// </summary>
public class WaitAnimatorStateOver : ActionTask
{
    public string stateName = "";
    public bool fixedDuration;
    public float transationDuration = 0.1f;

    private ClipAnimator? animator_;
    private bool looked_up_;
    private int target_hash_;
    private int start_frame_;

    public override void OnStart()
    {
        if (!looked_up_)
        {
            looked_up_ = true;
            animator_ = OwnerParts.Animator(this);
        }
        if (animator_.IsNull()) return;
        target_hash_ = ClipAnimator.StringToHash(stateName);
        if (!animator_!.HasState(0, target_hash_)) EngineLog.Error("Error: The Animator does not have the state " + stateName + " on layer 0");
        start_frame_ = GameTime.frameCount;
    }

    public override EnumTaskStatus OnUpdate()
    {
        if (animator_.IsNull()) return EnumTaskStatus.FAILURE;
        if (GameTime.frameCount == start_frame_ || animator_!.IsInTransition(0)) return EnumTaskStatus.RUNNING;
        var info = animator_.GetCurrentStateInfo(0);
        if (info.nameHash != target_hash_) return EnumTaskStatus.SUCCESS;
        var over = fixedDuration
            ? info.normalizedTime * info.length + transationDuration >= info.length
            : info.normalizedTime >= 1f - transationDuration;
        return over ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }
}
