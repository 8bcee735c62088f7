namespace engine;

/// <summary>
/// Tweens, pauses and callbacks on one time line: <see cref="Append"/> places a tween after everything
/// so far, <see cref="Join"/> starts one with the last appended, <see cref="AppendInterval"/> waits.
/// The sequence runs its members itself; each takes its start values when its turn comes, so a step
/// starts from where the one before it ended. Its own ease and time scale apply to the whole line.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public Tween? tween;
        public Action? callback;
        public double start;
        public bool fired;
    }

    private readonly List<Entry> entries_ = new(4);
    private double last_start_;

    internal Sequence() : base(0)
    {
        SetEase(EnumEase.LINEAR);
    }

    public override object? target => null;

    public Sequence Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Add(tween, duration);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the last appended one (from its start).</summary>
    public Sequence Join(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Add(tween, last_start_);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Add(tween, Math.Max(0, atTime));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the time line reaches the end of what is there so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries_.Add(new Entry { callback = callback, start = duration });
        return this;
    }

    private void Add(Tween tween, double at)
    {
        tween.MarkNested(this);
        entries_.Add(new Entry { tween = tween, start = at });
        last_start_ = at;
        duration = (float)Math.Max(duration, at + tween.duration);
    }

    internal bool Contains(Tween t)
    {
        foreach (var e in entries_)
            if (e.tween == t || (e.tween is Sequence s && s.Contains(t))) return true;
        return false;
    }

    internal override void Goto(double localTime)
    {
        if (!isActive) return;
        var end = localTime >= duration - EndSlack;
        var k = end || duration <= 0 ? 1f : Ease.Evaluate(ease, (float)Math.Clamp(localTime / duration, 0, 1));
        // At the end every member is placed at its own end, whatever rounding the sum of frames had.
        var at = end ? double.MaxValue : duration * (double)k;
        elapsed = end ? duration : (float)localTime;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries_);
        for (var i = 0; i < span.Length && isActive; i++)
        {
            ref var e = ref span[i];
            if (at < e.start - EndSlack) continue;
            if (e.tween is { } t)
            {
                if (t.isActive) t.Goto(end ? t.duration : Math.Max(0, at - e.start));
            }
            else if (!e.fired)
            {
                e.fired = true;
                try
                {
                    e.callback!();
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, "sequence callback failed");
                }
            }
        }
        if (isActive && end) Finish();
    }

    protected override void Apply(float k) { }
}
