namespace engine;

/// <summary>
/// A track that poses the animator bound to it with its clips' animation clips: in each frame a clip
/// is active, the objects its animation names stand as they do at that point of the animation (a
/// looping animation repeats over a longer clip). The animation of a clip can be swapped at any time.
/// </summary>
public sealed class SequenceAnimationTrack : SequenceTrack
{
    public SequenceAnimationTrack() { }

    public SequenceAnimationTrack(string name, string? streamName = null) : base(name, streamName) { }

    public override Type? bindingType => typeof(ClipAnimator);

    protected internal override void Evaluate(SequenceClip clip, object? binding, double time)
    {
        if (binding is not ClipAnimator animator || clip.animation is not { } anim) return;
        var t = (float)time;
        if (anim.wrapMode == EnumAnimWrap.LOOP && anim.length > 0) t %= anim.length;
        animator.Sample(anim, t);
    }
}
