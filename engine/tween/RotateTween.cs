using System.Numerics;

namespace engine;

/// <summary>Turns a transform by an angle about one of its own axes, added to the rotation it has when the tween starts.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform transform_;
    private Quaternion from_;

    internal RotateTween(Transform transform, Vector3 localAxis, float degrees, float duration) : base(duration)
    {
        transform_ = transform;
        axis = localAxis.LengthSquared() > 0 ? Vector3.Normalize(localAxis) : Vector3.UnitY;
        this.degrees = degrees;
    }

    public Vector3 axis { get; }

    public float degrees { get; }

    public override object? target => transform_;

    protected override bool IsTargetGone() => transform_.sceneObject.isDestroyed;

    protected override void Begin() => from_ = transform_.localRotation;

    // The turn is applied in the object's own frame: first about the local axis, then the start rotation.
    protected override void Apply(float k) =>
        transform_.localRotation = from_ * Quaternion.CreateFromAxisAngle(axis, degrees * k * MathF.PI / 180f);
}
