using System.Numerics;
using engine;

namespace ostrum;

/// <summary>An idle spinner: turns about <see cref="axis"/> (a random one when it is zero) at <see cref="speed"/> degrees a second.</summary>
public class AutoRandomRotate : Component
{
    /// <summary>The axis in the object's own space; zero draws a random one each time the component is enabled.</summary>
    public Vector3 axis;
    public float speed = 1f;

    private Vector3 axis_;

    /// <summary>The axis in use.</summary>
    public Vector3 axisInUse => axis_;

    protected override void OnEnable() =>
        axis_ = axis != Vector3.Zero ? axis : new Vector3(RandomSystem.Range(0f, 1f), RandomSystem.Range(0f, 1f), RandomSystem.Range(0f, 1f));

    protected override void OnUpdate() => transform.Rotate(axis_, speed * GameTime.deltaTime);
}
