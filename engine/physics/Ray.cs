using System.Numerics;

namespace engine;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/>, which is kept at unit length.</summary>
public struct Ray
{
    private Vector3 direction_;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        direction_ = Normalized(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => direction_;
        set => direction_ = Normalized(value);
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + direction_ * distance;

    public override readonly string ToString() => $"Ray(origin {origin}, direction {direction_})";

    // A zero direction stays zero: such a ray hits nothing rather than pointing somewhere by accident.
    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
