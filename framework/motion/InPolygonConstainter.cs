using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Keeps its object inside a ground area: after all of a frame's movement, an object found outside
/// goes back to the x and z where it was last inside, keeping its current height.
/// </summary>
public class InPolygonConstainter : Component
{
    private Polygon? polygon_;
    private Vector3 last_in_position_;

    public Polygon? polygon => polygon_;

    public void SetPolygon(Polygon? p) => polygon_ = p;

    protected override void OnStart() => last_in_position_ = transform.position;

    protected override void OnLateUpdate()
    {
        if (polygon_ is null) return;
        var pos = transform.position;
        if (polygon_.Contains(pos))
        {
            last_in_position_ = pos;
            return;
        }
        last_in_position_.Y = pos.Y;
        transform.position = last_in_position_;
    }
}
