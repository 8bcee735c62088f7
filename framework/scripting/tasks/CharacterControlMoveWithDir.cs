using engine;

namespace ostrum;

/// <summary>Moves the owner like <see cref="CharacterControlMove"/> along a world direction, with its values from the tree's variables; the acceleration is read again every tick.</summary>
public class CharacterControlMoveWithDir : AcceleratedMoveTask
{
    public SharedFloat distance = new();
    public SharedFloat speed = new();
    public SharedFloat accel = new();
    public SharedVector3 dir = new();

    public override void OnStart() => Begin(dir.Value, speed.Value, accel.Value, distance.Value);

    public override EnumTaskStatus OnUpdate() => Step(accel.Value);
}
