using engine;

namespace ostrum;

/// <summary>
/// Waits for the owner's animator to play the clip <see cref="animName"/> to its end, less a
/// transition: on first start the clip gets an end event (<see cref="animName"/> + "Over") placed
/// <see cref="transationDuration"/> before its end (seconds with <see cref="fixedDuration"/>, else a
/// fraction of the clip), which the owner's <see cref="ActionEventor"/> relays to the task. Without
/// an animator the task succeeds at once; without the clip it logs and succeeds.
/// </summary>
public class WaitAnimationOver : ActionTask
{
    public string animName = "";
    public bool fixedDuration;
    public float transationDuration = 0.1f;

    private ClipAnimator? animator_;
    private AnimClip? clip_;
    private ActionEventor? eventor_;
    private string event_name_ = "";
    private bool prepared_;
    private EnumTaskStatus state_;
    private Action<string>? on_event_;

    public override void OnStart()
    {
        if (!prepared_)
        {
            prepared_ = true;
            animator_ = OwnerParts.Animator(this);
            if (!animator_.IsNull()) Prepare();
        }
        if (animator_.IsNull())
        {
            state_ = EnumTaskStatus.SUCCESS;
            return;
        }
        // The clip's events reach the components of the animator's object, so the relay sits there.
        var holder = animator_!.sceneObject;
        eventor_ = holder.GetComponent<ActionEventor>() ?? holder.AddComponent<ActionEventor>();
        if (clip_ is not null)
        {
            on_event_ ??= OnAnimEvent;
            eventor_.onAnimEvent += on_event_;
            state_ = EnumTaskStatus.RUNNING;
        }
        else
        {
            EngineLog.Error("WaitAnimationOver Error: not find play anim " + animName);
            state_ = EnumTaskStatus.SUCCESS;
        }
    }

    private void Prepare()
    {
        event_name_ = animName + "Over";
        clip_ = EngineUtils.GetAnimationClip(animator_, animName);
        if (clip_ is null) return;
        float offset;
        if (!fixedDuration) offset = transationDuration * clip_.length;
        else if (transationDuration > clip_.length)
        {
            EngineLog.Error(animName + " transation duration is bigger than clip length.");
            offset = clip_.length * 0.5f;
        }
        else offset = transationDuration;
        EngineUtils.AddAnimEndEvent(clip_, event_name_, -offset);
    }

    private void OnAnimEvent(string text)
    {
        if (text == event_name_) state_ = EnumTaskStatus.SUCCESS;
    }

    public override EnumTaskStatus OnUpdate() => state_;

    public override void OnEnd()
    {
        if (eventor_ is not null && on_event_ is not null) eventor_.onAnimEvent -= on_event_;
    }
}
