/*
 * Interpolates one vector of a transform, chosen by property, between a start read on the first
 * run and a fixed end. Tween.Goto calls Begin once, which stores the result of Read, then Apply on
 * each step, so Read and Apply must pick the same vector for a given property.
 */
using System.Numerics;

namespace engine;

/// <summary>Moves a transform's position, local position, local scale or anchored position to a value.</summary>
public sealed class VectorTween : Tween
{
    private readonly Transform transform_;
    private Vector3 from_;

    internal VectorTween(Transform transform, EnumTweenProperty property, Vector3 to, float duration) : base(duration)
    {
        transform_ = transform;
        this.property = property;
        this.to = to;
    }

    public EnumTweenProperty property { get; }

    public Vector3 to { get; }

    public override object? target => transform_;

    protected override bool IsTargetGone() => transform_.sceneObject.isDestroyed;

    protected override void Begin() => from_ = Read();

    protected override void Apply(float k)
    {
        // With k already eased, going from X 2 to X 10 at k 0.25 gives X 4.
        var v = Vector3.Lerp(from_, to, k);
        switch (property)
        {
            case EnumTweenProperty.POSITION: transform_.position = v; break;
            case EnumTweenProperty.LOCAL_POSITION: transform_.localPosition = v; break;
            case EnumTweenProperty.LOCAL_SCALE: transform_.localScale = v; break;
            case EnumTweenProperty.ANCHORED_POSITION:
                // On a plain transform the write is skipped and Read gives zero, so the tween runs
                // its full time and completes without moving anything.
                if (transform_ is RectTransform rt) rt.anchoredPosition = new Vector2(v.X, v.Y);
                break;
        }
    }

    private Vector3 Read() => property switch
    {
        EnumTweenProperty.POSITION => transform_.position,
        EnumTweenProperty.LOCAL_POSITION => transform_.localPosition,
        EnumTweenProperty.LOCAL_SCALE => transform_.localScale,
        _ => transform_ is RectTransform rt ? new Vector3(rt.anchoredPosition, 0) : Vector3.Zero,
    };
}
