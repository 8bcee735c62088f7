/*
 * Interpolates one alpha from its value at the first run to a fixed end value. Tween.Goto drives
 * it: it checks IsTargetGone, calls Begin once, then Apply with eased progress on each step.
 */
namespace engine;

/// <summary>Fades a canvas group's alpha, or a UI graphic's colour alpha, to a value.</summary>
public sealed class FadeTween : Tween
{
    private readonly Component component_;
    private float from_;

    internal FadeTween(CanvasGroup group, float to, float duration) : base(duration)
    {
        component_ = group;
        this.to = to;
    }

    internal FadeTween(UIGraphic graphic, float to, float duration) : base(duration)
    {
        component_ = graphic;
        this.to = to;
    }

    public float to { get; }

    public override object? target => component_;

    protected override bool IsTargetGone() => component_.isDestroyed;

    protected override void Begin() => from_ = component_ is CanvasGroup g ? g.alpha : ((UIGraphic)component_).color.a;

    protected override void Apply(float k)
    {
        var a = from_ + (to - from_) * k;
        if (component_ is CanvasGroup g) g.alpha = a;
        else
        {
            var graphic = (UIGraphic)component_;
            // The colour is read again on each step, so changes to its other channels during the
            // fade are kept.
            graphic.color = graphic.color.WithAlpha(a);
        }
    }
}
