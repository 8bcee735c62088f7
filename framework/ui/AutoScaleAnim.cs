using System.Numerics;
using engine;

namespace ostrum;

/// <summary>A continuous pulse: the object grows from 1 to just above <see cref="doScale"/> and shrinks back below 1, over and over.</summary>
public sealed class AutoScaleAnim : Component
{
    public float speed = 3f;
    /// <summary>The upper bound of the pulse.</summary>
    public float doScale = 1.2f;

    private Vector3 speed_;
    private bool zoom_state_;
    private float mul_ = 0.1f;

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        zoom_state_ = true;
    }

    protected override void OnUpdate()
    {
        speed_ = Vector3.One * speed * mul_;
        var s = transform.localScale;
        if (zoom_state_)
        {
            s += speed_ * GameTime.deltaTime;
            if (s.X > doScale && s.Y > doScale && s.Z > doScale) zoom_state_ = false;
        }
        else
        {
            s -= speed_ * GameTime.deltaTime;
            if (s.X < 1 && s.Y < 1 && s.Z < 1) zoom_state_ = true;
        }
        transform.localScale = s;
    }
}
