namespace engine;

/// <summary>Drives any float through a getter (read once, at the start) and a setter (every frame).</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> getter_;
    private readonly Action<float> setter_;
    private readonly object? target_;
    private float from_;

    internal FloatTween(Func<float> getter, Action<float> setter, float to, float duration, object? target) : base(duration)
    {
        getter_ = getter;
        setter_ = setter;
        this.to = to;
        target_ = target;
    }

    public float to { get; }

    public override object? target => target_;

    protected override bool IsTargetGone() => target_ is EngineObject o && o.isDestroyed;

    protected override void Begin() => from_ = getter_();

    protected override void Apply(float k) => setter_(from_ + (to - from_) * k);
}
