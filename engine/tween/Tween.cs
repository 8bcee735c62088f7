namespace engine;

/// <summary>
/// One animated change over a duration, run by the runtime's <see cref="TweenEngine"/>: it starts
/// counting in the frame it is made, takes its start values when it first runs, and ends by applying
/// its end value and calling its completion callback. Made through <see cref="Tweens"/>; the setters
/// return the tween so calls chain. A tween whose target is destroyed ends quietly.
/// </summary>
public abstract class Tween
{
    internal TweenEngine? engine_;
    internal Sequence? parent_;
    internal double start_time_;
    internal bool registered_;
    private bool began_;
    private Action? on_complete_;

    protected Tween(float duration) => this.duration = MathF.Max(0, duration);

    /// <summary>Seconds from start to end.</summary>
    public float duration { get; protected set; }

    public EnumEase ease { get; private set; } = EnumEase.QUAD_OUT;

    /// <summary>True when the tween runs on real time, whatever the time scale.</summary>
    public bool unscaled { get; private set; }

    /// <summary>The object the tween changes, used by <see cref="Tweens.Kill"/>; null for value tweens.</summary>
    public abstract object? target { get; }

    public bool isComplete { get; private set; }

    public bool isKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool isActive => !isComplete && !isKilled;

    public Tween SetEase(EnumEase value)
    {
        ease = value;
        return this;
    }

    /// <summary>Runs on real time (true) or on scaled game time (false, the default). Tweens in a sequence follow the sequence.</summary>
    public Tween SetUnscaled(bool value = true)
    {
        if (value != unscaled && engine_ is not null && parent_ is null)
        {
            // Keep the time already run on the new clock.
            var now = engine_.Now(unscaled);
            start_time_ = engine_.Now(value) - (now - start_time_);
        }
        unscaled = value;
        return this;
    }

    /// <summary>Called once when the tween completes (not when it is killed); replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        on_complete_ = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Goto(duration);
        isKilled = true;
    }

    /// <summary>Seconds run so far, as of the last frame.</summary>
    public float elapsed { get; protected set; }

    // Frame times add up in floating point; a microsecond short of the end counts as the end.
    internal const double EndSlack = 1e-6;

    /// <summary>Places the tween at <paramref name="localTime"/> seconds after its start.</summary>
    internal virtual void Goto(double localTime)
    {
        if (!isActive) return;
        if (IsTargetGone())
        {
            isKilled = true;
            return;
        }
        if (!began_)
        {
            began_ = true;
            Begin();
        }
        var end = localTime >= duration - EndSlack;
        elapsed = end ? duration : (float)localTime;
        var t = end ? 1f : (float)Math.Clamp(localTime / duration, 0, 1);
        Apply(Ease.Evaluate(ease, t));
        if (end) Finish();
    }

    /// <summary>Takes the start values; called when the tween first runs.</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the target to the state at eased progress <paramref name="k"/>.</summary>
    protected abstract void Apply(float k);

    protected virtual bool IsTargetGone() => false;

    internal bool KillTarget(object match, bool complete)
    {
        if (!ReferenceEquals(target, match)) return false;
        Kill(complete);
        return true;
    }

    protected void Finish()
    {
        if (!isActive) return;
        isComplete = true;
        if (on_complete_ is not { } cb) return;
        on_complete_ = null;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "tween completion callback failed");
        }
    }

    internal void MarkNested(Sequence parent)
    {
        if (parent_ is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (began_ || !isActive) throw new InvalidOperationException("a tween that has run cannot join a sequence");
        if (this == parent || (this is Sequence s && s.Contains(parent))) throw new InvalidOperationException("a sequence cannot contain itself");
        parent_ = parent;
        unscaled = parent.unscaled;
    }
}
