using System.Numerics;
using engine;

namespace ostrum;

/// <summary>Moves the owner straight ahead along its forward direction at start, <see cref="distance"/> far, from <see cref="speed"/> under <see cref="accel"/>.</summary>
public class LineMove : ActionTask
{
    public float distance;
    public float speed;
    public float accel;

    private Vector3 start_;
    private Vector3 forward_;
    private float elapsed_;

    public override void OnStart()
    {
        start_ = transform.position;
        forward_ = transform.forward;
        elapsed_ = 0;
    }

    public override EnumTaskStatus OnUpdate()
    {
        elapsed_ += GameTime.deltaTime;
        var travelled = elapsed_ * speed + 0.5f * accel * elapsed_ * elapsed_;
        transform.position = start_ + forward_ * MathF.Min(travelled, distance);
        return travelled >= distance ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }
}
