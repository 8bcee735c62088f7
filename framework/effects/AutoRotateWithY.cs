using System.Numerics;
using engine;

namespace ostrum;

/// <summary>An idle spinner about the object's own Y axis at <see cref="speed"/> degrees a second.</summary>
public class AutoRotateWithY : Component
{
    public float speed = 1f;

    protected override void OnUpdate() => transform.Rotate(Vector3.UnitY, speed * GameTime.deltaTime);
}
