using System.Numerics;
using engine;

namespace ostrum;

/// <summary>Moves the owner <see cref="distance"/> along a direction of its own space (its scale applies), from <see cref="speed"/> under <see cref="accel"/>.</summary>
public class CharacterControlMove : AcceleratedMoveTask
{
    public float distance;
    public float speed;
    public float accel;
    public Vector3 relativeDir = new(0, 0, 1);

    public override void OnStart() => Begin(Vector3.TransformNormal(relativeDir, transform.localToWorld), speed, accel, distance);

    public override EnumTaskStatus OnUpdate() => Step(accel);
}
