using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// What the two character moves share: from a direction, a start speed and a steady acceleration,
/// the owner covers a distance in the time the travel-time formula gives, the last step cut to the
/// time left so it never passes the end.
/// </summary>
public abstract class AcceleratedMoveTask : ActionTask
{
    private Vector3 dir_;
    private float current_speed_;
    private float time_left_;

    /// <summary>Starts the move; the travel-time formula raises its error for a distance braking cannot reach.</summary>
    protected void Begin(Vector3 direction, float speed, float accel, float distance)
    {
        dir_ = direction;
        current_speed_ = speed;
        time_left_ = LineMovement.CalcTime(speed, accel, distance);
    }

    /// <summary>One step of the frame's game time under <paramref name="accel"/>; success on the last.</summary>
    protected EnumTaskStatus Step(float accel)
    {
        var dt = GameTime.deltaTime;
        var step = MathF.Min(time_left_, dt);
        var last = time_left_ <= dt;
        time_left_ = last ? 0 : time_left_ - dt;
        transform.position += dir_ * (step * current_speed_ + 0.5f * accel * step * step);
        current_speed_ += step * accel;
        return last ? EnumTaskStatus.SUCCESS : EnumTaskStatus.RUNNING;
    }
}
