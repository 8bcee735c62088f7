using System.Numerics;

namespace engine;

/// <summary>
/// One view of a blend-list camera: from which side it looks at the target group (<see cref="offset"/>
/// from the group's centre; its length is the least distance), with which field of view, how long it
/// holds, and how long the blend into it takes.
/// </summary>
public sealed class CameraShot
{
    public string name = "";
    public Vector3 offset = new(0, 2, 8);
    public float fieldOfView = 60f;
    public float hold = 3f;
    public float blend = 1f;
}
