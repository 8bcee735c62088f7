namespace engine;

/// <summary>
/// Runs every tween of a runtime, once per frame after the components' update: one list, no routine
/// per tween and no allocation per frame. A tween made during a frame starts counting at that frame's
/// time; one made by a callback during the tween pass joins at the end of it and first moves next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> running_ = new(64);
    private readonly List<Tween> added_ = new(16);
    private readonly FrameTime time_;

    internal TweenEngine(FrameTime time) => time_ = time;

    /// <summary>Tweens running or waiting for their first frame.</summary>
    public int count => running_.Count + added_.Count;

    internal double Now(bool unscaled) => unscaled ? time_.realTime : time_.time;

    internal void Add(Tween tween)
    {
        tween.engine_ = this;
        tween.start_time_ = Now(tween.unscaled);
        tween.registered_ = true;
        added_.Add(tween);
    }

    /// <summary>Advances every running tween to the frame's time; the frame loop calls it once per frame.</summary>
    public void Tick()
    {
        // Tweens made before this pass join first; those made by callbacks inside it join at the end.
        Admit();
        var list = running_;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A tween placed in a sequence since it joined is run by the sequence from then on.
            if (t.parent_ is not null) continue;
            if (t.isActive) Run(t);
            if (t.isActive) list[kept++] = t;
        }
        list.RemoveRange(kept, list.Count - kept);
        Admit();
    }

    private void Run(Tween t)
    {
        try
        {
            t.Goto(Now(t.unscaled) - t.start_time_);
        }
        catch (Exception e)
        {
            // A failing setter (a script's) stops its tween, not the frame.
            EngineLog.Exception(e, "tween failed and was killed");
            t.Kill();
        }
    }

    private void Admit()
    {
        for (var i = 0; i < added_.Count; i++)
        {
            var t = added_[i];
            // A tween placed in a sequence belongs to the sequence, which runs it.
            if (t.isActive && t.parent_ is null) running_.Add(t);
        }
        added_.Clear();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = KillIn(running_, target, complete);
        return n + KillIn(added_, target, complete);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.isActive && t.parent_ is null && t.KillTarget(target, complete)) n++;
        }
        return n;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        // Killed tweens leave the lists at the next pass, so this is safe from inside a callback.
        foreach (var t in running_) t.Kill();
        foreach (var t in added_) t.Kill();
    }
}
